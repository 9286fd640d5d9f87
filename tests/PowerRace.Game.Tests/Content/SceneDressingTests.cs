using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Tests.Shared;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Content;

/// <summary>The real level scenes' dressing: cheering spectators, endless scenery, sinking melt and the weather keys.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SceneDressingTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Spectators_are_figures_arranged_by_their_crowd_that_cheer_once_a_racer_crosses_the_finish(int scene, bool playerFirst)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, scene);
        var layout = t.Find<LevelLayout>()!;
        var crowds = t.FindAll<CrowdController>();
        // The level's crowds and a stand on each side past the line.
        Assert.Equal(layout.data!.Obstacles.Count(o => o.Kind == ObstacleKind.Crowd) + 2, crowds.Count);
        Assert.Equal(2, crowds.Count(c => c.Transform.Position.Z > layout.finishLine!.Position.Z));

        foreach (var crowd in crowds)
        {
            Assert.Equal(CrowdBuilder.Rows * CrowdBuilder.PerRow, crowd.Transform.ChildCount);
            foreach (var spectator in crowd.Transform.Children)
            {
                // Arranged: each holder stands on its figure, at a size of its own.
                var figure = spectator.GetChild(0);
                Assert.True(Vector3.Distance(spectator.Position, figure.Position) < 1e-4f, $"{spectator.Name} at {spectator.Position}, its figure at {figure.Position}");
                Assert.InRange(spectator.LocalScale.X, CrowdController.MinScale, CrowdController.MaxScale);
                Assert.NotNull(figure.GetComponent<HumanoidRig>());
                Assert.True(figure.GetComponentsInChildren<MeshRenderer>().Length >= 7, $"{spectator.Name} is a whole figure");
            }

            // Only looked at: nothing the heroes or the physics could meet.
            Assert.Empty(crowd.Transform.Parent!.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(crowd.Transform.Parent!.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            Assert.Equal(crowd.Transform.ChildCount, crowd.Animators.Count);
        }

        var animators = crowds.SelectMany(c => c.Animators).ToList();
        // Standing still until then, so the window can merge them with the scenery.
        Assert.All(animators, a => Assert.False(a.Enabled));

        // The first one to the line decides the level; the crowd cheers in the frame after it gets there.
        var first = playerFirst ? layout.player!.Transform : layout.rival!.Transform;
        var finishZ = layout.finishLine!.Position.Z;
        first.Position = first.Position with { Z = finishZ - 0.02f };
        t.Host.RunFrames(2);
        Assert.True(first.Position.Z >= finishZ);
        Assert.All(crowds, c => Assert.True(c.GetComponent<CrowdCheer>()!.HasCheered));
        Assert.All(animators, a => Assert.True(a.Enabled));
        var states = animators.Select(a => a.GetCurrentStateName()).ToList();
        Assert.All(states, s => Assert.True(s is CrowdController.VIC_1 or CrowdController.VIC_2, s));
        Assert.Contains(CrowdController.VIC_1, states);
        Assert.Contains(CrowdController.VIC_2, states);
        Assert.Empty(t.Log.At(LogLevel.Error));
        Assert.Empty(t.Log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, SceneryStyle.Downtown)]
    [InlineData(2, SceneryStyle.Canyon)]
    [InlineData(3, SceneryStyle.Harbour)]
    public void Scenery_strips_beside_the_track_keep_recycling_ahead_of_the_camera_as_the_race_runs(int scene, SceneryStyle style)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, scene);
        var layout = t.Find<LevelLayout>()!;
        var strips = t.FindAll<InfinitePlatform>();
        Assert.Single(strips);
        var blocks = strips.Select(s => s.platform!.Children.ToList()).ToList();
        var firstFront = blocks.Max(b => b.Max(x => x.Position.Z));
        var halfTrack = layout.data!.TrackWidth / 2f;

        foreach (var block in blocks.SelectMany(b => b))
        {
            // Off the track, and nothing a hero's detection or the physics could meet.
            var mesh = block.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.StartsWith(style.ToString(), mesh.Name, StringComparison.Ordinal);
            Assert.True(mesh.Vertices.Min(v => MathF.Abs(v.X)) > halfTrack, $"{block.Parent!.Name} {block.Name} reaches onto the track");
            Assert.Contains(mesh.Vertices, v => v.X < 0f);
            Assert.Contains(mesh.Vertices, v => v.X > 0f);
            Assert.Empty(block.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Equal(0, block.GameObject.Layer);
        }

        var camera = layout.raceCamera!.Transform;
        var length = SceneryBuilder.Interval * SceneryBuilder.Blocks;
        for (var second = 0; second < 25; second++)
        {
            t.Host.RunSeconds(1f);
            foreach (var strip in blocks)
            {
                // No block is left more than an interval behind the camera, and the strip stays one unbroken row.
                var z = strip.Select(b => b.Position.Z).Order().ToList();
                // (The camera moves after the strip's step, so by up to one frame's run.)
                Assert.True(camera.Position.Z - z[0] <= SceneryBuilder.Interval + 0.6f, $"a block at {z[0]} is left behind the camera at {camera.Position.Z}");
                Assert.True(z[^1] - camera.Position.Z >= length - (2f * SceneryBuilder.Interval) - 0.6f, $"the strip ends at {z[^1]}, too near the camera at {camera.Position.Z}");
                Assert.All(z.Zip(z.Skip(1)), p => Assert.Equal(SceneryBuilder.Interval, p.Second - p.First, 3));
            }
        }

        Assert.True(camera.Position.Z > 60f, $"the camera moved on to {camera.Position.Z}");
        Assert.True(blocks.Min(b => b.Max(x => x.Position.Z)) > firstFront + (2f * SceneryBuilder.Interval));
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    // Scene 1 is where the player races with LAVA on offer.
    [Fact]
    public void A_car_a_fire_ball_melts_sinks_into_the_road_as_it_discolours_and_its_road_patch_goes_as_it_sinks()
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, 1);
        var layout = t.Find<LevelLayout>()!;
        var player = layout.player!;
        var car = t.FindAll<Car>().Where(c => MathF.Abs(c.Transform.Position.X - player.Transform.Position.X) < 0.5f).MinBy(c => c.Transform.Position.Z)!;
        var zone = car.GetComponent<ObstacleSlowZone>()!;
        var sink = car.GetComponent<Down>()!;
        var shadow = zone.standingMarks.Single()!;
        var paint = car.rend!;
        var startColor = paint.Material.Color;
        Assert.False(sink.Enabled);
        Assert.True(shadow.ActiveInHierarchy);
        Assert.False(shadow.Transform.IsChildOf(car.Transform));

        // The player, in lava, a little before the car: its fire ball starts the melt.
        player.Transform.Position = car.Transform.Position with { Z = car.Transform.Position.Z - 12f };
        Assert.True(layout.powerButtons[(int)StartPower.Lava]!.Press());
        Assert.True(t.Host.RunUntil(() => sink.Enabled, 600), "a fire ball reached the car");
        var meltFrom = t.World.Time.PreciseTime;

        // Discolouring on its spot for a second: still in the way, its patch still under it.
        t.Host.RunSeconds(Down.WaitSeconds - 0.1f);
        Assert.False(sink.IsSinking);
        Assert.NotEqual(startColor, paint.Material.Color);
        Assert.Equal(0f, car.Transform.Position.Y);
        Assert.True(zone.Standing);
        Assert.True(shadow.ActiveSelf);

        // Then it sinks at 2 units a second; it is out of the way, and its patch goes with it.
        t.Host.RunSeconds(0.2f);
        Assert.True(sink.IsSinking);
        Assert.False(zone.Standing);
        Assert.False(shadow.ActiveSelf);
        var sinkingFrom = car.Transform.Position.Y;
        t.Host.RunSeconds(0.5f);
        Assert.Equal(Down.SinkSpeed * 0.5f, sinkingFrom - car.Transform.Position.Y, 1);

        // The melt takes the car away once all of it is under the road, not before.
        var top = float.MaxValue;
        while (car.IsAlive() && t.World.Time.PreciseTime - meltFrom < LevelObstacles.CarMeltSeconds + 0.5)
        {
            top = car.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
            t.Host.RunFrame();
        }

        Assert.False(car.IsAlive(), "the melt removed the car");
        Assert.True(t.World.Time.PreciseTime - meltFrom >= LevelObstacles.CarMeltSeconds - 0.05, "not before the melt is done");
        Assert.True(top < 0f, $"the car's top was at {top} when it went");
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_breakable_obstacle_has_one_road_patch_under_what_is_seen_of_it_and_walking_soldiers_have_none(int scene)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, scene);
        var layout = t.Find<LevelLayout>()!;
        var shadows = t.World.Objects.Where(o => o.Name.EndsWith("Shadow", StringComparison.Ordinal)).ToList();
        var breakable = 0;
        for (var i = 0; i < layout.obstacles.Count; i++)
        {
            var place = layout.obstacles[i];
            var kind = layout.data!.Obstacles[i].Kind;
            var mine = shadows.Where(s => s.Transform.Parent == place).ToList();
            if (kind is ObstacleKind.Soldier or ObstacleKind.Crowd)
            {
                Assert.Empty(mine);
                continue;
            }

            breakable++;
            var shadow = Assert.Single(mine);
            Assert.Same(shadow, place.GetComponentInChildren<ObstacleSlowZone>()!.standingMarks.Single());
            Assert.Equal(ObstacleShadows.Height, shadow.Transform.Position.Y, 4);

            // Under the meshes a player sees (the car's body, the wall's bricks, the gang's members), not the
            // sensors the powers meet, with the same margin all round (a gang's members shift a little in their idle poses).
            const float Posed = 0.15f;
            var seen = place.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.GameObject != shadow).Select(r => r.Bounds).ToList();
            var patch = shadow.GetComponent<MeshRenderer>()!.Bounds;
            var (minX, maxX) = (seen.Min(b => b.Min.X), seen.Max(b => b.Max.X));
            var (minZ, maxZ) = (seen.Min(b => b.Min.Z), seen.Max(b => b.Max.Z));
            var half = ObstacleShadows.Margin / 2f;
            Assert.True(MathF.Abs(patch.Min.X - (minX - half)) < Posed && MathF.Abs(patch.Max.X - (maxX + half)) < Posed, $"{kind} at z {place.Position.Z}: patch x {patch.Min.X}..{patch.Max.X}, seen {minX}..{maxX}");
            Assert.True(MathF.Abs(patch.Min.Z - (minZ - half)) < Posed && MathF.Abs(patch.Max.Z - (maxZ + half)) < Posed, $"{kind} at z {place.Position.Z}: patch z {patch.Min.Z}..{patch.Max.Z}, seen {minZ}..{maxZ}");
        }

        Assert.Equal(breakable, shadows.Count);
    }

    [Theory]
    [InlineData(1, "Rain", "Leaves")]
    [InlineData(2, "Dust", "Embers")]
    [InlineData(3, "Drizzle", "Snow")]
    public void Keys_c_and_v_switch_the_weather_over_the_camera_and_both_at_once_leave_the_fall(int scene, string scatterName, string fallName)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, scene);
        var handler = t.Find<ParticleHandler>()!;
        var (scatter, fall) = (handler.scatter!, handler.fall!);
        Assert.Equal((scatterName, fallName), (scatter.Name, fall.Name));
        Assert.NotEqual(scatter.IsPlaying, fall.IsPlaying);

        (Key[] Keys, bool Scatter, bool Fall)[] presses = [([Key.C], true, false), ([Key.V], false, true), ([Key.C], true, false), ([Key.C, Key.V], false, true)];
        foreach (var (keys, scatterPlays, fallPlays) in presses)
        {
            foreach (var key in keys)
            {
                t.Host.PressKey(key);
            }

            t.Host.RunFrame();
            Assert.Equal((scatterPlays, fallPlays), (scatter.IsPlaying, fall.IsPlaying));
        }

        // It rains where the camera is, wherever the race has taken it.
        t.Host.RunSeconds(4f);
        var camera = t.Find<LevelLayout>()!.raceCamera!.Transform;
        Assert.True(camera.Position.Z > 10f);
        Assert.True(Vector3.Distance(camera.Position + WeatherBuilder.AboveCamera, handler.Transform.Position) < 0.5f);
        Assert.True(fall.ParticleCount > 0);
    }

    [Fact]
    public void A_dressed_level_frame_allocates_nothing_while_spectators_stand_the_weather_falls_and_the_strips_recycle()
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, 3);
        var layout = t.Find<LevelLayout>()!;

        // The heroes stand still, so that only the dressing and the engine run; the camera's rig is carried along.
        layout.player!.Enabled = false;
        layout.rival!.Enabled = false;
        var rig = layout.cameraRig!;
        rig.Follow = null;
        void Frames()
        {
            for (var i = 0; i < 60; i++)
            {
                rig.Transform.Position += new Vector3(0f, 0f, 0.5f);
                t.Host.RunFrame();
            }
        }

        t.Host.RunFrames(120);
        var strips = t.FindAll<InfinitePlatform>();
        var front = strips.Max(s => s.platform!.Children.Max(b => b.Position.Z));

        Assert.Equal(0, AllocationProbe.QuietestWindow(Frames));
        Assert.True(strips.Max(s => s.platform!.Children.Max(b => b.Position.Z)) > front + (5f * SceneryBuilder.Interval));
        Assert.True(t.Find<ParticleHandler>()!.fall!.ParticleCount > 0);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    private static GameTestWorld Launch(TempFolder folder, int scene)
    {
        var t = new GameTestWorld(folder.Path, seed: 5);
        t.World.Settings.SetInt(GameManager.LevelKey, scene);
        t.LaunchStartScene();
        t.TapToPlay();
        Assert.Equal(scene, t.ActiveScene);
        return t;
    }
}
