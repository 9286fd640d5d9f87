/*
 * Assembles the whole smash run in a world: ground and main camera, the obstacles listed in
 * Course, the end platform with its gang, the spectators, the hero, the screen and the camera rig.
 * Build runs the steps in order, because the hero's fields take the platform, end gang, spectators
 * and hud, and the rig needs the hero's transform. Gang, Wall, Block and BuildHero are public and
 * can each place their piece alone. Obstacles sit on LevelCast.ObstacleLayer, and the hero and the
 * carried block get a mask of that same layer, so the two sides must change together.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The smash run's scene (outside the level cycle): a track with gangs of four, brick walls and stone blocks,
/// the smash hero at its start, and at its end a raised platform with the end gang on it and spectators by its
/// sides; a camera following the hero and the run's screen.
/// </summary>
public static class SmashSceneBuilder
{
    /// <summary>The end platform's z: the end jump lands there.</summary>
    public const float EndPlatformZ = 100f;

    /// <summary>
    /// Height of the deck's top above the track. The deck, its edge strip and the end gang's
    /// footing all derive from it, so they move together.
    /// </summary>
    public const float PlatformHeight = 1.55f;

    /// <summary>
    /// The track runs from z 0 to 120, so the end platform, whose deck covers z 98 to 112, stands
    /// wholly on it.
    /// </summary>
    public const float TrackLength = 120f;

    /// <summary>
    /// Above and behind the hero, who runs towards +z. The main camera's first position and the
    /// rig's follow offset both use it.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 5f, -8.5f);

    /// <summary>The course in order: what stands where along z.</summary>
    public static IReadOnlyList<(SmashObstacleKind Kind, float Z)> Course { get; } =
    [
        (SmashObstacleKind.Gang, 14f),
        (SmashObstacleKind.Wall, 30f),
        (SmashObstacleKind.Block, 42f),
        (SmashObstacleKind.Gang, 56f),
        (SmashObstacleKind.Wall, 70f),
        (SmashObstacleKind.Block, 80f),
    ];

    /// <summary>
    /// Fills an empty world with the run. The order matters: what the hero refers to comes before
    /// the hero's fields are set, and the camera rig comes last.
    /// </summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        BuildGround(world);
        var characters = SceneContent.Of(world).Characters;
        // One controller serves the gangs of the course and the end gang alike.
        var gangController = SmashHeroAnimation.Gang();
        BuildCourse(world, characters, gangController);
        var (platform, endGang) = BuildEnd(world, characters, gangController);
        var spectators = BuildSpectators(world, characters);

        var hero = BuildHero(world);
        hero.endPlatform = platform;
        hero.endGang = endGang;
        hero.spectators = spectators;

        // The actions come before the screen, because the screen's buttons are bound to them as it
        // is built.
        var actions = CanvasObject(world, "SmashRunActions").AddComponent<SmashRunActions>();
        hero.hud = SmashRunScreen.Build(world, actions);
        BuildCamera(world, hero.Transform);
    }

    /// <summary>A gang of <paramref name="members"/> (four for the gang smash) under one place, facing the hero, on the obstacle layer.</summary>
    public static GameObject Gang(World world, CharacterPrefabs characters, Platform.Animation.AnimatorController controller, Vector3 at, int members = 4)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(characters);
        var place = world.CreateObject("Gang", at);
        place.AddComponent<SmashObstacle>().kind = SmashObstacleKind.Gang;
        // A half turn about y makes the members look towards -z, where the hero comes from.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // There are five spots, and the index wraps round: a sixth member (i = 5, 5 % 5 = 0) would
        // stand exactly where the first one does. The default four leave the last spot empty.
        ReadOnlySpan<Vector3> spots = [new(-0.7f, 0f, 0f), new(0.75f, 0f, 0.4f), new(-0.6f, 0f, 2.4f), new(0.7f, 0f, 2.8f), new(0f, 0f, 4.6f)];
        for (var i = 0; i < members; i++)
        {
            var member = characters.GangMember(world, at + spots[i % spots.Length], facing, place.Transform, i);
            // Each member must carry an Animator; without one this line throws.
            member.GetComponent<Platform.Animation.Animator>()!.Controller = controller;
            CharacterPrefabs.SetLayer(member, LevelCast.ObstacleLayer);
        }

        return place;
    }

    /// <summary>A brick wall standing as loose bricks: each a kinematic body on the obstacle layer until the wall smash frees it.</summary>
    public static GameObject Wall(World world, BreakablePrefabs breakables, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(breakables);
        var place = world.CreateObject("Wall", at);
        place.AddComponent<SmashObstacle>().kind = SmashObstacleKind.Wall;
        // The breakable comes as a whole wall plus its breaking pieces. Here the pieces are what
        // stands on the track, and the whole wall is switched off below.
        var wall = breakables.Wall(place.Transform, LevelCast.ObstacleLayer);
        var bricks = wall.breakingPieces!;
        foreach (var brick in bricks.Children)
        {
            // Only the direct children of the pieces' root are visited. A brick without a
            // Rigidbody still gets the layer, but skips the physics settings.
            brick.GameObject.Layer = LevelCast.ObstacleLayer;
            if (brick.GameObject.GetComponent<Rigidbody>() is { } body)
            {
                // A kinematic body is not moved by gravity or contacts, so the stack keeps its
                // shape. This is set before the bricks are switched on, so they do not start to
                // fall.
                body.IsKinematic = true;
                body.UseGravity = false;
            }
        }

        bricks.GameObject.SetActive(true);
        wall.GameObject.SetActive(false);
        return place;
    }

    /// <summary>A stone block that breaks when the carried block meets it.</summary>
    public static GameObject Block(World world, BreakablePrefabs breakables, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(breakables);
        var place = world.CreateObject("Block", at);
        place.AddComponent<SmashObstacle>().kind = SmashObstacleKind.Block;
        breakables.Block(place.Transform, LevelCast.ObstacleLayer);
        return place;
    }

    /// <summary>The smash hero at the start of the track: normal body the caped hero, strong body the stone one.</summary>
    public static SmashHeroController BuildHero(World world, Vector3? position = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Without a position the hero stands at the origin, the start of the track.
        var parts = HeroPrefab.Build(world, "SmashHero", HeroColors.Player, SuperPowers.StartPower.Laser, position ?? Vector3.Zero, footstepSplashes: false, looks: SceneContent.Of(world).Heroes);
        // Replaces the animator's controller with the smash run's own, while the rest of the
        // prefab stays as built.
        parts.Animator.Controller = SmashHeroAnimation.Hero();
        var root = parts.Root;

        // The block is 1 high and centred at 2.75, so it spans 2.25 to 3.25 above the hero's root
        // and moves along as its child.
        var block = Part(root, "CarriedBlock", MeshBuilder.Box(new Vector3(1.2f, 1f, 1f)), Flat("carried block", Rgb(0x8D8577)), new Vector3(0f, 2.75f, 0.1f));
        var carried = block.AddComponent<CarriedBlock>();
        carried.carrier = root.Transform;
        // A mask with one bit set, not the layer number itself: layer 3, for instance, would give
        // 8.
        carried.obstacleLayer = 1 << LevelCast.ObstacleLayer;
        // The hero starts empty-handed; the controller gets the block below as stoneBlock.
        block.SetActive(false);

        var hero = root.AddComponent<SmashHeroController>();
        hero.rig = parts.Rig;
        hero.obstacleLayer = 1 << LevelCast.ObstacleLayer;
        // Bodies is indexed by the StartPower value, so its order must match that enum. The laser
        // body serves as the normal one and the rock body as the strong one.
        hero.normalBody = parts.Bodies[(int)SuperPowers.StartPower.Laser];
        hero.strongBody = parts.Bodies[(int)SuperPowers.StartPower.Rock];
        hero.stoneBlock = block;
        hero.smoke = Effect(root.Transform, "SmashSmoke", new Vector3(0f, 1.2f, 0f), e =>
        {
            OneShot(e, 0.3f, 36);
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 0.7f;
            e.StartLifetime = new FloatRange(0.4f, 0.7f);
            e.StartSpeed = new FloatRange(1f, 2.5f);
            e.StartSize = new FloatRange(0.25f, 0.45f);
            e.StartColor = Rgb(0x9E9E9E, 0.85f);
            e.EndSize = 2f;
            e.FadeOut = true;
            // Particles live in world space, so the smoke stays where it was let out instead of
            // being dragged along by the running hero.
            e.SimulateInWorldSpace = true;
        });
        hero.shockwave = Effect(root.Transform, "Shockwave", Vector3.Zero, e =>
        {
            OneShot(e, 0.2f, 80);
            e.Shape = ParticleShape.Hemisphere;
            e.ShapeRadius = 0.5f;
            // Lifetime times speed sets the reach: from 0.5 × 6 = 3 units to 0.8 × 9 = 7.2, before
            // gravity bends the paths down.
            e.StartLifetime = new FloatRange(0.5f, 0.8f);
            e.StartSpeed = new FloatRange(6f, 9f);
            e.StartSize = new FloatRange(0.2f, 0.35f);
            e.StartColor = Rgb(0xD7CCC8, 0.9f);
            e.GravityModifier = 0.6f;
            e.EndSize = 1.5f;
            e.FadeOut = true;
            e.SimulateInWorldSpace = true;
        });
        return hero;
    }

    private static void BuildCourse(World world, CharacterPrefabs characters, Platform.Animation.AnimatorController gangController)
    {
        // The walls and blocks of the course share one set of breakables.
        var breakables = new BreakablePrefabs();
        foreach (var (kind, z) in Course)
        {
            var at = new Vector3(0f, 0f, z);
            // Kinds other than Gang and Wall fall to the last arm and become a block, so a new
            // kind needs its own arm here. The returned objects are dropped because the world
            // already holds them.
            _ = kind switch
            {
                SmashObstacleKind.Gang => Gang(world, characters, gangController, at),
                SmashObstacleKind.Wall => Wall(world, breakables, at),
                _ => Block(world, breakables, at),
            };
        }
    }

    /// <summary>
    /// Makes the ground, the track and also the main camera.
    /// </summary>
    private static void BuildGround(World world)
    {
        var middle = new Vector3(0f, 0f, TrackLength / 2f);
        // The ground lies 0.02 below the track, so the two surfaces do not flicker through each
        // other. It is 80 longer than the track, which gives 40 spare at either end.
        var ground = Solid(world, "Ground", MeshBuilder.Plane(90f, TrackLength + 80f), Flat("ground", Rgb(0xA1887F)), middle - new Vector3(0f, 0.02f, 0f));
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(90f, 1f, TrackLength + 80f);
        // The collider is 1 thick and centred half a unit down, so its top is level with the
        // ground's surface.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var track = Solid(world, "Track", MeshBuilder.Plane(8f, TrackLength), Flat("track", Rgb(0x5D4037)), middle);
        Part(track, "CentreLine", MeshBuilder.Box(new Vector3(0.15f, 0.01f, TrackLength)), Flat("line", Rgb(0xFFCA28)), new Vector3(0f, 0.005f, 0f));

        var camera = world.CreateObject("Main Camera", CameraOffset);
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Rgb(0xF6C28B);
        // Far enough to see past the end of the track from its start.
        cam.Far = TrackLength + 200f;
    }

    private static (Transform Platform, Transform EndGang) BuildEnd(World world, CharacterPrefabs characters, Platform.Animation.AnimatorController gangController)
    {
        var platform = world.CreateObject("EndPlatform", new Vector3(0f, 0f, EndPlatformZ));
        var size = new Vector3(9f, PlatformHeight, 14f);
        // Half the height up puts the deck's underside at y 0. With z centre 5 and depth 14 it
        // runs from 2 before the platform's own z to 12 behind it, so a landing at EndPlatformZ is
        // on the deck, not on its lip.
        var centre = new Vector3(0f, PlatformHeight / 2f, 5f);
        Part(platform, "Deck", MeshBuilder.Box(size), Flat("end platform", Rgb(0x455A64)), centre);
        Part(platform, "Edge", MeshBuilder.Box(new Vector3(9.1f, 0.12f, 0.3f)), Flat("edge", Rgb(0xFFCA28)), new Vector3(0f, PlatformHeight, -1.9f));
        var deck = platform.AddComponent<BoxCollider>();
        deck.Size = size;
        deck.Center = centre;

        // The end gang stands on the deck but is not a child of the platform. Unlike the course
        // gangs, it gets no SmashObstacle and no obstacle layer here; the hero reaches it through
        // its endGang field.
        var endGang = world.CreateObject("EndGang", new Vector3(0f, PlatformHeight, EndPlatformZ + 4f));
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ReadOnlySpan<Vector3> spots = [new(-1.4f, 0f, 0f), new(1.4f, 0f, 0.3f), new(-0.5f, 0f, 1.8f), new(0.7f, 0f, 2.2f)];
        for (var i = 0; i < spots.Length; i++)
        {
            var member = characters.GangMember(world, endGang.Transform.Position + spots[i], facing, endGang.Transform, i + 1);
            member.GetComponent<Platform.Animation.Animator>()!.Controller = gangController;
        }

        return (platform.Transform, endGang.Transform);
    }

    private static SpectatorCheer BuildSpectators(World world, CharacterPrefabs characters)
    {
        var crowd = world.CreateObject("Spectators");
        var cheer = crowd.AddComponent<SpectatorCheer>();
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Whole-number division pairs the spectators: 0 and 1 share the first row, 2 and 3 the
            // next. Even ones stand left, odd ones right, and every second row is 1.2 further out.
            // For i = 3: side 1, row 1, so x = 7.2 and z = 98 + 2.5 = 100.5. Even the nearest, at
            // x = 6, are clear of the deck's half width of 4.5.
            var at = new Vector3(side * (6f + (i / 2 % 2 * 1.2f)), 0f, EndPlatformZ - 2f + (i / 2 * 2.5f));
            // A quarter turn against the side: those on the left turn to +x and those on the right
            // to -x, so both look at the platform.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2f * -1f);
            var spectator = characters.GangMember(world, at, facing, crowd.Transform, i);
            spectator.Name = "Spectator";
            spectator.AddComponent<Jump>();
        }

        return cheer;
    }

    private static void BuildCamera(World world, Transform hero)
    {
        var rigObject = world.CreateObject("CameraRig", hero.Position + CameraOffset);
        // Aims at a point 8 ahead of the hero and 1 up, not at the hero. From the offset that is a
        // drop of 4 over 16.5, about 14 degrees down.
        rigObject.Transform.LookAt(hero.Position + new Vector3(0f, 1f, 8f));
        var rig = rigObject.AddComponent<VirtualCameraRig>();
        // The same offset the rig was placed with, so it already stands at its follow position
        // when the run starts.
        rig.Offset = CameraOffset;
        rig.Follow = hero;
    }
}
