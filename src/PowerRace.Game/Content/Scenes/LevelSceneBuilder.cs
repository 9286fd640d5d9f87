using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Builds a level scene from its checked data: ground and track, finish line, the level manager and the
/// end-of-level actions, the race camera, the places where the heroes, obstacles, water, sand and slowing
/// areas stand, the object pool, and the race itself: both heroes, the boss and the race screen. The obstacle
/// places carry simple flat-coloured shapes, solid to the heroes' detection, until their real objects take them over.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Tag of the slowing areas' trigger volumes, which the heroes test.</summary>
    public const string PlatformTag = "platform";

    /// <summary>Height of the finish banner's middle, well above the race camera's path.</summary>
    public const float GateBannerHeight = 7.2f;

    private const float GatePostHeight = 7.6f;

    private static readonly Vector3 CameraOffset = new(0f, 5f, -8f);

    /// <summary>Builds the level scene of <paramref name="data"/>, at the build index its file is for.</summary>
    public static LevelLayout Build(World world, LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sceneIndex = 1;
        for (var i = 1; i <= LevelFiles.LevelSceneCount; i++)
        {
            if (string.Equals(LevelFiles.FileNameFor(i), data.FileName, StringComparison.Ordinal))
            {
                sceneIndex = i;
            }
        }

        return Build(world, data, sceneIndex);
    }

    /// <summary>Builds the level scene of <paramref name="data"/> for build index <paramref name="sceneIndex"/> (1..3), which decides its power buttons.</summary>
    public static LevelLayout Build(World world, LevelData data, int sceneIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(sceneIndex, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sceneIndex, LevelFiles.LevelSceneCount);

        var layout = world.CreateObject("Level").AddComponent<LevelLayout>();
        layout.data = data;

        BuildGround(world, data);
        layout.finishLine = BuildFinishLine(world, data);
        layout.playerStart = StartPlace(world, "PlayerStart", data.Player.X, Rgb(0x2F6FE0));
        layout.rivalStart = StartPlace(world, "RivalStart", data.Rival.Hero.X, Rgb(0xD8352A));
        BuildObstaclePlaces(world, data, layout.obstacles);
        if (data.Water is { } water)
        {
            layout.waterPlane = Stretch(world, "WaterPlane", water, data.TrackWidth, Rgb(0x2E86C1, 0.85f)).Transform;
        }

        if (data.Sand is { } sand)
        {
            layout.sandPlane = Stretch(world, "SandPlane", sand, data.TrackWidth, Rgb(0xE2C48A)).Transform;
        }

        BuildPlatforms(world, data, layout.platforms);
        BuildSlabs(world, data);

        world.CreateObject("LevelManager").AddComponent<LevelManager>();
        var ui = CanvasObject(world, "UIManager");
        layout.uiManager = ui.AddComponent<UIManager>();

        var look = new Vector3(0f, 1f, 8f);
        var cameraObject = world.CreateObject("RaceCamera", CameraOffset);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(look);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = data.Colors.Sky;
        camera.Far = data.TrackLength + 200f;
        layout.raceCamera = camera;

        // The rig follows the player's hero from the first frame; the camera takes its placement.
        var rigObject = world.CreateObject("CameraRig", CameraOffset);
        rigObject.Transform.LookAt(look);
        var rig = rigObject.AddComponent<VirtualCameraRig>();
        rig.TargetCamera = camera;
        rig.Offset = CameraOffset;
        layout.cameraRig = rig;

        LevelPool.Build(world);
        LevelCast.Build(world, layout, sceneIndex);
        GiveSlicers(layout);
        SceneDressing.Build(world, layout, sceneIndex);
        return layout;
    }

    private static void BuildGround(World world, LevelData data)
    {
        var middle = new Vector3(0f, 0f, data.TrackLength / 2f);
        var ground = Solid(world, "Ground", MeshBuilder.Plane(data.TrackWidth + 80f, data.TrackLength + 80f),
            Flat("ground", data.Colors.Ground), middle - new Vector3(0f, 0.02f, 0f));
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(data.TrackWidth + 80f, 1f, data.TrackLength + 80f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        var track = Solid(world, "Track", MeshBuilder.Plane(data.TrackWidth, data.TrackLength), Flat("track", data.Colors.Track), middle);
        Part(track, "CentreLine", MeshBuilder.Box(new Vector3(0.15f, 0.01f, data.TrackLength)), Flat("line", Rgb(0xF2F2F2)), new Vector3(0f, 0.005f, 0f));
    }

    private static Transform BuildFinishLine(World world, LevelData data)
    {
        var white = Flat("finish", Rgb(0xFAFAFA));
        var red = Flat("banner", Rgb(0xC0392B));
        var half = data.TrackWidth / 2f;
        var finish = world.CreateObject("FinishLine", new Vector3(0f, 0f, data.FinishZ));
        Part(finish, "Stripe", MeshBuilder.Box(new Vector3(data.TrackWidth, 0.02f, 1.2f)), white, new Vector3(0f, 0.01f, 0f));
        // The race camera rides at 5 above the track and dips to 3.5 at the finish: the banner hangs above both,
        // so it leaves the top of the view before the camera passes under it instead of filling the screen.
        Part(finish, "PostLeft", MeshBuilder.Box(new Vector3(0.3f, GatePostHeight, 0.3f)), white, new Vector3(-half - 0.3f, GatePostHeight / 2f, 0f));
        Part(finish, "PostRight", MeshBuilder.Box(new Vector3(0.3f, GatePostHeight, 0.3f)), white, new Vector3(half + 0.3f, GatePostHeight / 2f, 0f));
        Part(finish, "Banner", MeshBuilder.Box(new Vector3(data.TrackWidth + 0.9f, 0.8f, 0.2f)), red, new Vector3(0f, GateBannerHeight, 0f));
        return finish.Transform;
    }

    private static Transform StartPlace(World world, string name, float x, Vector4 color) =>
        Solid(world, name, MeshBuilder.Cylinder(0.7f, 0.04f, 16), Flat(name, color), new Vector3(x, 0.02f, 0f)).Transform;

    private static void BuildObstaclePlaces(World world, LevelData data, List<Transform> places)
    {
        var parent = world.CreateObject("Obstacles");
        var looks = new ObstacleLooks();
        var obstacles = new LevelObstacles(SceneContent.Of(world).Characters);
        LevelObstacles.SetUpLayers(world, LevelCast.ObstacleLayer);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (var i = 0; i < data.Obstacles.Count; i++)
        {
            var o = data.Obstacles[i];
            var place = world.CreateObject($"{o.Kind} {i + 1}", parent.Transform);
            place.Transform.Position = new Vector3(o.X, 0f, o.Z);
            if (!obstacles.Build(place.Transform, o.Kind, facing, LevelCast.ObstacleLayer))
            {
                // A crowd's spectators come with the scene's dressing, once the racers they watch stand.
                if (o.Kind != ObstacleKind.Crowd)
                {
                    world.Debug.LogWarning($"Level '{data.Name}': no builder for obstacle kind {o.Kind} at z {o.Z}; it stands as a plain shape.");
                    looks.Dress(place, o.Kind);
                    ObstacleLooks.Block(place, o.Kind, LevelCast.ObstacleLayer);
                }
            }

            places.Add(place.Transform);
        }
    }

    /// <summary>A stone slab without a cut contract near each gang, in its lane, where there is room, for the tilted cut.</summary>
    private static void BuildSlabs(World world, LevelData data)
    {
        foreach (var o in data.Obstacles)
        {
            if (o.Kind == ObstacleKind.Gang && CuttableObstacles.SlabZ(data, o) is { } z)
            {
                CuttableObstacles.Slab(world, new Vector3(o.X, 0f, z), LevelCast.ObstacleLayer);
            }
        }
    }

    /// <summary>Both heroes slice with the same cut-face material.</summary>
    private static void GiveSlicers(LevelLayout layout)
    {
        var inside = CuttableObstacles.InsideMaterial();
        foreach (var hero in (ReadOnlySpan<Heroes.SuperPowers?>)[layout.player, layout.rival])
        {
            if (hero is not null)
            {
                hero.GameObject.AddComponent<Powers.LaserCut>().insideMat = inside;
            }
        }
    }

    private static GameObject Stretch(World world, string name, SurfaceStretch stretch, float trackWidth, Vector4 color) =>
        Solid(world, name, MeshBuilder.Plane(trackWidth + 4f, stretch.Length), Flat(name, color), new Vector3(0f, 0.02f, stretch.Z));

    private static void BuildPlatforms(World world, LevelData data, List<Transform> places)
    {
        var parent = world.CreateObject("Platforms");
        var pad = Flat("platform", Rgb(0x8E44AD, 0.9f));
        for (var i = 0; i < data.Platforms.Count; i++)
        {
            var p = data.Platforms[i];
            var area = world.CreateObject($"Platform {i + 1}", parent.Transform);
            area.Transform.Position = new Vector3(p.X, 0f, p.Z);
            area.Tag = PlatformTag;
            var volume = area.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(p.Width, 2f, p.Length);
            volume.Center = new Vector3(0f, 1f, 0f);
            Part(area, "Pad", MeshBuilder.Box(new Vector3(p.Width, 0.04f, p.Length)), pad, new Vector3(0f, 0.03f, 0f));
            places.Add(area.Transform);
        }
    }
}
