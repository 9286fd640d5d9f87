/*
 * Steps the two jump routines frame by frame in a bare world and checks the path they trace. Scene
 * builds the jumper with a known curve, and a fixed frame time makes each sample predictable. A
 * jump starts inside the call that requests it and goes on as a routine, so the tests run host
 * frames and read RunningCount to learn whether it has ended.
 */
using System.Numerics;
using PowerRace.Game.SmashHero;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Tests.Smash;

/// <summary>The jump routines: the hop in place in local space and the jump and roll in world space.</summary>
public class JumpTests
{
    /// <summary>
    /// The parent stands at (10, 1, 0), so local and world positions differ and a routine working
    /// in the wrong space would show. A jumper at local zero therefore has world height 1.
    /// </summary>
    private static (World World, HeadlessHost Host, Jump Jump) Scene(Vector3 localStart, float frameTime = 1f / 60f)
    {
        var world = new World(new WorldOptions { Seed = 1, DataFolder = Path.GetTempPath(), LogSinks = [new CapturedLogSink()] });
        var host = new HeadlessHost(world, frameTime);
        var parent = world.CreateObject("Parent", new Vector3(10f, 1f, 0f));
        var go = world.CreateObject("Jumper", parent.Transform);
        go.Transform.LocalPosition = localStart;
        var jump = go.AddComponent<Jump>();

        // Rises from 0 to 1 at t = 0.5 and falls back to 0.
        jump.jumpCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // One frame passes before the jumper is handed out, so no test calls it before its first
        // update.
        host.RunFrame();
        return (world, host, jump);
    }

    [Fact]
    public void DoJump_2_over_half_a_second_peaks_near_2_at_a_quarter_second_and_is_back_at_the_start_after_it()
    {
        var (world, host, jump) = Scene(new Vector3(3f, 0f, 5f));
        var start = world.Time.PreciseTime;
        jump.DoJump(2f, 0.5f);

        var peak = (Y: 0f, At: 0.0);
        var samples = new List<Vector3>();
        host.RunUntil(() =>
        {
            var p = jump.Transform.LocalPosition;
            samples.Add(p);
            if (p.Y > peak.Y)
            {
                peak = (p.Y, world.Time.PreciseTime - start);
            }

            // Samples until 0.55 s, a little past the 0.5 s jump, so the return to the start is
            // seen as well.
            return world.Time.PreciseTime - start >= 0.55;
        }, 60);

        // The curve tops out at 1, times the height 2. That happens halfway through, at 0.25 s,
        // and the sampled time may be off by one and a half frames.
        Assert.Equal(2f, peak.Y, 0.02f);
        Assert.Equal(0.25, peak.At, 1.5 / 60);
        Assert.All(samples, p => Assert.Equal((3f, 5f), (p.X, p.Z)));
        Assert.Equal(new Vector3(3f, 0f, 5f), jump.Transform.LocalPosition);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void DoJump_measures_from_local_height_0_and_puts_the_object_back_at_its_start_height()
    {
        var (world, host, jump) = Scene(new Vector3(0f, 4f, 0f));
        jump.DoJump(1f, 0.5f);

        // The first step runs inside the call: curve(0) = 0, so height 0, not 4.
        Assert.Equal(0f, jump.Transform.LocalPosition.Y);
        host.RunFrames(5);
        // Five frames are about 0.083 s, a sixth of the jump. Added to the start height of 4, the
        // result could not be below 1.
        Assert.True(jump.Transform.LocalPosition.Y < 1f);
        // In all 45 frames have now run, 0.75 s, which is well past the end of the jump.
        host.RunFrames(40);
        Assert.Equal(new Vector3(0f, 4f, 0f), jump.Transform.LocalPosition);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    /// <summary>
    /// A direction of (0, 0, 6) over one second glides 6 × 0.5 × 1 = 3 along Z, while (0, 5, 0)
    /// glides nowhere.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 0f, 3f)]
    [InlineData(0f, 5f, 0f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, 2f, 0f)]
    public void DoJumpAndRoll_glides_half_the_direction_times_the_duration_ignoring_its_vertical_part(float dx, float dy, float dz, float expectX, float expectZ)
    {
        var (world, host, jump) = Scene(Vector3.Zero);
        var from = jump.Transform.Position;
        jump.DoJumpAndRoll(1f, new Vector3(dx, dy, dz), 1f);

        var highest = 0f;
        host.RunUntil(() =>
        {
            // Height is taken relative to the start, because the world height already includes the
            // parent's 1.
            highest = MathF.Max(highest, jump.Transform.Position.Y - from.Y);
            return world.Routines.RunningCount == 0;
        }, 120);

        var travelled = jump.Transform.Position - from;
        Assert.Equal(expectX, travelled.X, 0.1f);
        Assert.Equal(expectZ, travelled.Z, 0.1f);
        Assert.Equal(1f, highest, 0.02f);
        Assert.Equal(0f, travelled.Y, 1e-4f);
    }

    [Fact]
    public void When_t_lands_exactly_on_1_the_jump_and_roll_takes_one_more_step_and_the_hop_in_place_does_not()
    {
        // Quarter-second frames over a one-second jump: t runs 0, 0.25, 0.5, 0.75 and lands on 1 exactly.
        var (world, host, jump) = Scene(Vector3.Zero, frameTime: 0.25f);
        jump.DoJumpAndRoll(1f, new Vector3(0f, 0f, 4f), 1f);
        host.RunFrames(3);
        var before = jump.Transform.Position;
        // At t = 0.75 the curve is halfway down, so the height is 0.5 above the parent's 1.
        Assert.Equal(0.5f, before.Y - 1f, 1e-4f);

        host.RunFrame();
        // At t = 1 the routine is still alive: the height is back to 0 but Z has not advanced.
        // Only the next frame ends it.
        Assert.Equal(1, world.Routines.RunningCount);
        Assert.Equal(before.Z, jump.Transform.Position.Z);
        Assert.Equal(1f, jump.Transform.Position.Y, 1e-4f);
        host.RunFrame();
        Assert.Equal(0, world.Routines.RunningCount);

        // The roll left the jumper further along Z, so it goes back to local zero before the hop
        // is measured.
        jump.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        jump.DoJump(2f, 1f);
        host.RunFrames(3);
        Assert.Equal(1, world.Routines.RunningCount);
        host.RunFrame();
        // The same fourth frame, again with t = 1, ends the hop at once.
        Assert.Equal(0, world.Routines.RunningCount);
        Assert.Equal(Vector3.Zero, jump.Transform.LocalPosition);
    }
}
