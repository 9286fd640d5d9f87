/*
 * Runs each scenery component in a small ObstacleWorld and compares positions, activity and log
 * entries with values worked out by hand. A typical test creates the objects, fills in the
 * component's fields inside a BeginBuild scope, advances the host by frames or seconds and then
 * looks at the result. Faulty set-ups, such as a missing camera, target or figure, are expected to
 * show up in the log rather than as exceptions. The crowd tests also compare random streams
 * between worlds, to show that decoration leaves the race's numbers alone.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The scenery helpers: the endless strip, the weather switch, sinking props, followers, grouped activity and crowds.</summary>
public sealed class SceneryTests
{
    /// <summary>
    /// Each row gives the camera's z for successive frames and the z of the five blocks after each
    /// of them. The blocks start at 0 to 40, so moving to the front means adding 5 × 10 = 50. With
    /// the camera at 100, the first frame turns 0 to 40 into 50 to 90; the second moves the four
    /// blocks at 50 to 80 and leaves 90, which is exactly 10 behind.
    /// </summary>
    public static TheoryData<float[], float[][]> CameraRuns => new()
    {
        // At 10 the first block is exactly one interval behind: not more, so it stays.
        { [10f], [[0f, 10f, 20f, 30f, 40f]] },
        { [10.1f], [[50f, 10f, 20f, 30f, 40f]] },
        // Backwards: nothing moves back, nothing moves at all.
        { [10.1f, 5f, -20f], [[50f, 10f, 20f, 30f, 40f], [50f, 10f, 20f, 30f, 40f], [50f, 10f, 20f, 30f, 40f]] },
        // A jump far ahead is caught up with one strip length per block and frame.
        { [100f, 100f, 100f], [[50f, 60f, 70f, 80f, 90f], [100f, 110f, 120f, 130f, 90f], [100f, 110f, 120f, 130f, 90f]] },
    };

    [Theory]
    [MemberData(nameof(CameraRuns))]
    public void The_endless_strip_moves_a_block_to_the_front_once_the_camera_is_strictly_more_than_an_interval_past_it(float[] cameraZ, float[][] blockZ)
    {
        using var w = new ObstacleWorld();
        var camera = w.World.CreateObject("Camera", new Vector3(0f, 5f, 0f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var strip = w.World.CreateObject("Strip");
        var blocks = new List<Transform>();
        for (var i = 0; i < 5; i++)
        {
            blocks.Add(w.World.CreateObject($"Block {i}", new Vector3(3f, -1f, i * 10f)).Transform);
            // The strip sits at the origin, so a block's local and world positions are the same.
            blocks[^1].SetParent(strip.Transform);
        }

        // Both fields are set before the build scope closes, so the component does not have to run
        // half configured.
        using (w.World.BeginBuild())
        {
            var endless = w.World.CreateObject("Endless").AddComponent<InfinitePlatform>();
            endless.platform = strip.Transform;
            endless.interval = 10f;
        }

        // With the camera still at z 0 no block is behind it, so this frame leaves the strip in
        // its starting order.
        w.Host.RunFrame();
        for (var f = 0; f < cameraZ.Length; f++)
        {
            camera.Transform.Position = camera.Transform.Position with { Z = cameraZ[f] };
            w.Host.RunFrame();
            Assert.Equal(blockZ[f], blocks.Select(b => b.Position.Z));
        }

        // Only z may change; the blocks keep the x and y they were created with.
        Assert.All(blocks, b => Assert.Equal(new Vector2(3f, -1f), new Vector2(b.Position.X, b.Position.Y)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void An_endless_strip_without_a_camera_or_strip_logs_it_and_leaves_everything_in_place()
    {
        using var w = new ObstacleWorld();
        var strip = w.World.CreateObject("Strip");
        var block = w.World.CreateObject("Block", strip.Transform);
        using (w.World.BeginBuild())
        {
            var go = w.World.CreateObject("Endless");
            // Two incomplete strips on one object: this one has a platform but the world holds no
            // camera, and the next has an interval but no platform.
            go.AddComponent<InfinitePlatform>().platform = strip.Transform;
            go.AddComponent<InfinitePlatform>().interval = 1f;
        }

        w.Host.RunFrames(3);

        Assert.Equal(Vector3.Zero, block.Transform.Position);
        // The total is exact, so an extra message in some frame would fail the test as well.
        Assert.Equal(3, w.Errors.Count());
    }

    /// <summary>
    /// Rows are C pressed, V pressed, then whether scatter and fall should be playing. With no key
    /// both go on playing; with both keys the result equals that of V alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, true)]
    public void Key_c_plays_the_scatter_and_key_v_the_fall_and_both_in_one_frame_leave_the_fall_playing(bool c, bool v, bool scatterPlays, bool fallPlays)
    {
        using var w = new ObstacleWorld();
        var handler = w.World.CreateObject("Weather");
        ParticleEffect scatter, fall;
        using (w.World.BeginBuild())
        {
            scatter = Effect(w, "Scatter");
            fall = Effect(w, "Fall");
            var h = handler.AddComponent<ParticleHandler>();
            h.scatter = scatter;
            h.fall = fall;
        }

        w.Host.RunFrame();
        // Both effects play before a key is pressed, so one found silent later was stopped by the
        // key.
        Assert.True(scatter.IsPlaying && fall.IsPlaying);
        if (c)
        {
            w.Host.PressKey(Key.C);
        }

        if (v)
        {
            w.Host.PressKey(Key.V);
        }

        w.Host.RunFrame();

        Assert.Equal(scatterPlays, scatter.IsPlaying);
        Assert.Equal(fallPlays, fall.IsPlaying);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(100)]
    public void A_sinking_prop_waits_1_s_then_goes_down_2_units_a_second_whatever_the_frame_rate(int fps)
    {
        using var w = new ObstacleWorld(frameTime: 1f / fps);
        var prop = w.World.CreateObject("Melted", new Vector3(1f, 0.5f, 7f));
        var down = prop.AddComponent<Down>();

        // Still 0.05 s short of the one-second wait, so the height must be exactly unchanged.
        w.Host.RunSeconds(0.95f);
        Assert.Equal(0.5f, prop.Transform.Position.Y);
        Assert.False(down.IsSinking);

        w.Host.RunSeconds(2.05f);

        // 2 s of sinking at 2 units a second, give or take the frame in which the wait ends.
        var drop = 0.5f - prop.Transform.Position.Y;
        // 3 s have passed, 1 of them waiting, so 2 s × 2 = 4 units is the most it can drop. The
        // lower bound allows two frames of lost movement: at 30 fps that is 2 × 2 ÷ 30 ≈ 0.13,
        // giving about 3.87.
        Assert.InRange(drop, 4f - (2f * 2f / fps) - 1e-3f, 4f + 1e-3f);
        Assert.Equal(new Vector2(1f, 7f), new Vector2(prop.Transform.Position.X, prop.Transform.Position.Z));
        w.Host.RunSeconds(1f);
        // The wait is over, so a full second adds 2 units with no frame lost, and the tolerance
        // can be tight.
        Assert.Equal(drop + 2f, 0.5f - prop.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Melt_pieces_rest_until_they_have_settled_then_sink_and_without_their_sinking_say_so(bool withDown)
    {
        using var w = new ObstacleWorld();
        var pieces = w.World.CreateObject("Melting", new Vector3(0f, 0f, 5f));
        Down? down = null;
        using (w.World.BeginBuild())
        {
            var settle = pieces.AddComponent<SinkWhenSettled>();
            if (withDown)
            {
                down = pieces.AddComponent<Down>();
                // Starts disabled, because SinkWhenSettled is the one that should switch it on.
                down.Enabled = false;
                settle.down = down;
            }
        }

        // Switched on once the pieces have had time to settle; sinking a second after that.
        w.Host.RunSeconds(MeshDestroy.MaxSinkSeconds - 0.05f);
        // Without a Down the variable is null and reads as not enabled, so both cases share the
        // same checks.
        Assert.False(down?.Enabled ?? false);
        w.Host.RunSeconds(0.1f);
        Assert.Equal(withDown, down?.Enabled ?? false);
        w.Host.RunSeconds(Down.WaitSeconds + 1f);

        // About a second of sinking at 2 units a second, give or take the frames the hand-overs take.
        Assert.InRange(-pieces.Transform.Position.Y, withDown ? 1.8f : 0f, withDown ? 2.1f : 0f);
        // With a Down no warning may mention a missing one; without it at least one has to.
        Assert.Equal(withDown, w.Warnings.All(m => !m.Contains("no Down", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_follower_keeps_its_offset_from_the_last_enabling_and_moves_as_its_target_moves()
    {
        using var w = new ObstacleWorld();
        var boss = w.World.CreateObject("Boss", new Vector3(0f, 0f, 50f));
        var shadow = w.World.CreateObject("Shadow", new Vector3(2f, 1f, 48f));
        FollowBoss follow;
        using (w.World.BeginBuild())
        {
            follow = shadow.AddComponent<FollowBoss>();
            follow.target = boss.Transform;
        }

        w.Host.RunFrame();
        // The offset is target minus follower: (0, 0, 50) − (2, 1, 48) = (−2, −1, 2).
        Assert.Equal(new Vector3(-2f, -1f, 2f), follow.Offset);

        boss.Transform.Position += new Vector3(1f, 0f, 5f);
        boss.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        w.Host.RunFrame();
        // The target is now at (1, 0, 55), and taking the offset away gives (3, 1, 53). The
        // target's turn is ignored: it neither rotates the follower nor swings it round.
        Assert.Equal(new Vector3(3f, 1f, 53f), shadow.Transform.Position);
        Assert.Equal(Quaternion.Identity, shadow.Transform.Rotation);

        // Re-enabled elsewhere, it keeps its new place relative to the target.
        follow.Enabled = false;
        shadow.Transform.Position = new Vector3(0f, 3f, 55f);
        follow.Enabled = true;
        boss.Transform.Position += Vector3.UnitZ;
        w.Host.RunFrame();
        // Enabling again measured (1, 0, 55) − (0, 3, 55) = (1, −3, 0); with the target at z 56
        // the follower lands on (0, 3, 56).
        Assert.Equal(new Vector3(0f, 3f, 56f), shadow.Transform.Position);

        // Given its target only after it was enabled, a follower measures from the first frame that sees it.
        var late = w.World.CreateObject("Late", new Vector3(0f, 0f, 40f)).AddComponent<FollowBoss>();
        w.Host.RunFrame();
        // The first frame without a target only warns, and the follower stays where it is.
        Assert.Contains(w.Warnings, m => m.Contains("no target", StringComparison.Ordinal));
        late.target = boss.Transform;
        w.Host.RunFrame();
        boss.Transform.Position += Vector3.UnitX;
        w.Host.RunFrame();
        // Measured in the frame after the target was given, the offset is (1, 0, 16). The target's
        // step to x 2 therefore moves the follower from x 0 to x 1.
        Assert.Equal(new Vector3(1f, 0f, 40f), late.Transform.Position);
    }

    [Fact]
    public void Listed_objects_go_off_and_on_with_the_object_and_off_when_it_is_destroyed()
    {
        using var w = new ObstacleWorld();
        var owner = w.World.CreateObject("Sign");
        var a = w.World.CreateObject("A");
        var b = w.World.CreateObject("B");
        using (w.World.BeginBuild())
        {
            owner.AddComponent<DeactiveWith>().gameObjects = [a, b];
        }

        w.Host.RunFrame();
        // The listed objects react during the SetActive call itself; no frame is run before they
        // are checked.
        owner.SetActive(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        // Switched off by other means, it still comes back with the owner.
        owner.SetActive(true);
        b.SetActive(false);
        owner.SetActive(false);
        owner.SetActive(true);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);

        w.World.Destroy(owner);
        // Destruction is followed by a frame before the result is read.
        w.Host.RunFrame();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void An_empty_entry_is_logged_and_the_other_objects_still_follow()
    {
        using var w = new ObstacleWorld();
        var owner = w.World.CreateObject("Sign");
        var a = w.World.CreateObject("A");
        using (w.World.BeginBuild())
        {
            // The empty entry comes first, so giving up on it would leave the real object switched
            // on.
            owner.AddComponent<DeactiveWith>().gameObjects = [null, a];
        }

        owner.SetActive(false);

        Assert.False(a.ActiveSelf);
        Assert.NotEmpty(w.Warnings);
    }

    [Fact]
    public void The_crowd_stands_each_spectator_on_its_figure_at_a_varied_size_and_cheers_in_both_ways()
    {
        using var w = new ObstacleWorld();
        var crowd = w.World.CreateObject("Crowd", new Vector3(10f, 0f, 0f));
        var figures = new List<Transform>();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        for (var i = 0; i < 8; i++)
        {
            var spectator = w.World.CreateObject($"Spectator {i}", crowd.Transform);
            var figure = w.World.CreateObject("Figure", spectator.Transform);
            figure.Transform.LocalPosition = new Vector3(i, 0f, 2f);
            figure.Transform.LocalRotation = turn;
            figure.AddComponent<Animator>().Controller = CrowdController();
            figures.Add(figure.Transform);
        }

        // Taken before the controller runs, because the spectators are then moved: figure i starts
        // at (10 + i, 0, 2) while its spectator is still at the crowd's own position.
        var wanted = figures.Select(f => f.Position).ToArray();
        var controller = crowd.AddComponent<CrowdController>();
        w.Host.RunFrame();

        var spectators = crowd.Transform.Children;
        for (var i = 0; i < spectators.Count; i++)
        {
            var s = spectators[i];
            AssertNear(wanted[i], s.Position);
            // The dot product of two unit quaternions is 1 when they are the same rotation, so
            // this allows only a tiny difference.
            Assert.True(Quaternion.Dot(turn, s.Rotation) > 0.9999f);
            Assert.InRange(s.LocalScale.X, 0.8f, 1f);
            Assert.Equal(s.LocalScale.X, s.LocalScale.Y);
            Assert.Equal(s.LocalScale.X, s.LocalScale.Z);
        }

        // More than 4 different sizes among 8 spectators shows that the size is drawn for each and
        // not once for the crowd.
        Assert.True(spectators.Select(s => s.LocalScale.X).Distinct().Count() > 4);
        Assert.Equal(8, controller.Animators.Count);

        controller.StartCheering();
        var states = controller.Animators.Select(a => a.GetCurrentStateName()).ToList();
        Assert.All(states, s => Assert.True(s is "crowd1" or "crowd2", s));
        Assert.Contains("crowd1", states);
        Assert.Contains("crowd2", states);
        Assert.Empty(w.Warnings);

        // Sizes and cheers come from the cosmetic stream: the race's numbers are as if there were no crowd.
        using var bare = new ObstacleWorld();
        // Worlds made with the same defaults start with equal streams. The race stream still
        // matches the empty world's, so the crowd took nothing from it; the cosmetic one has moved
        // on.
        Assert.Equal(bare.World.Random.NextUInt(), w.World.Random.NextUInt());
        Assert.NotEqual(bare.World.CosmeticRandom.NextUInt(), w.World.CosmeticRandom.NextUInt());
    }

    [Fact]
    public void Cheering_with_no_figures_draws_nothing_and_a_spectator_without_a_figure_is_logged()
    {
        // Twin worlds with the same seed and the same empty crowd; only the first one cheers, so a
        // number drawn by cheering would set their streams apart.
        using var a = new ObstacleWorld(seed: 9);
        using var b = new ObstacleWorld(seed: 9);
        var crowd = a.World.CreateObject("Crowd").AddComponent<CrowdController>();
        b.World.CreateObject("Crowd").AddComponent<CrowdController>();
        a.Host.RunFrame();
        b.Host.RunFrame();

        crowd.StartCheering();
        Assert.Equal(b.World.Random.NextUInt(), a.World.Random.NextUInt());
        Assert.Equal(b.World.CosmeticRandom.NextUInt(), a.World.CosmeticRandom.NextUInt());

        var lonely = a.World.CreateObject("Lonely crowd");
        // This spectator has no child to stand on, which is what the warning reports.
        a.World.CreateObject("Spectator", lonely.Transform);
        lonely.AddComponent<CrowdController>();
        a.Host.RunFrame();
        Assert.Contains(a.Warnings, m => m.Contains("no figure", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cheering test looks for the names crowd1 and crowd2, so they must stay the same here and
    /// there.
    /// </summary>
    private static AnimatorController CrowdController()
    {
        var controller = new AnimatorController("spectator");
        var layer = controller.AddLayer();
        layer.AddState("idle", new AnimationClip("idle", 1f, looping: true));
        layer.AddState("crowd1", new AnimationClip("crowd1", 1f, looping: true));
        layer.AddState("crowd2", new AnimationClip("crowd2", 1f, looping: true));
        return controller;
    }

    private static ParticleEffect Effect(ObstacleWorld w, string name)
    {
        var e = w.World.CreateObject(name).AddComponent<ParticleEffect>();
        // Nothing is emitted; the weather test only asks whether the effect is playing.
        e.EmissionRate = 0f;
        return e;
    }

    /// <summary>
    /// Allows for the rounding that positions pick up on their way through parent transforms.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
