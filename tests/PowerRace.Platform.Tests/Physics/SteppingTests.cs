/*
 * Checks that physics runs in fixed steps and that a run can be repeated exactly. The step tests
 * drive a world frame by frame and compare its step count with the scaled time that went by. The
 * repeatability test builds the same scene in separate worlds, turns the final poses into text by
 * their float bits, and compares poses and trigger events between runs, then the poses with a
 * stored hash.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class SteppingTests
{
    [Fact]
    public void Steps_are_fixed_and_a_long_frame_runs_at_most_the_cap_and_owes_nothing()
    {
        using var t = new TestWorld();
        var physics = t.World.Physics;
        Assert.Equal(0.01f, t.World.Time.FixedDeltaTime);

        // Sixty frames make 100 steps of 0.01 s, so a default frame lasts 1/60 s; the six frames
        // further down therefore add 10 steps.
        t.Host.RunFrames(60);
        Assert.Equal(100, physics.StepCount);

        // One second would need 100 steps of 0.01 s, but the frame stops at the cap.
        t.Host.RunFrame(1f);
        Assert.Equal(100 + physics.MaxStepsPerFrame, physics.StepCount);

        // The dropped time is not caught up later.
        t.Host.RunFrames(6);
        Assert.Equal(110 + physics.MaxStepsPerFrame, physics.StepCount);

        t.World.Time.TimeScale = 0f;
        t.Host.RunFrames(10);
        Assert.Equal(110 + physics.MaxStepsPerFrame, physics.StepCount);
    }

    // The poses of the scene below after 4 s, bit for bit. It changes only when the physics changes
    // behaviour; a run-to-run difference (hash-ordered solving) shows up as a mismatch here.
    private const ulong GoldenPoseHash = 5275832961938503004;

    [Fact]
    public void The_same_scene_and_inputs_give_the_same_poses_and_events_in_every_world_and_every_run()
    {
        var first = Run();
        _ = Run(); // another world in between shifts Jitter's global ids
        var second = Run();

        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Events, second.Events);
        Assert.Contains(first.Events, e => e.StartsWith("hit", StringComparison.Ordinal));
        Assert.Contains(first.Events, e => e.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(GoldenPoseHash, Fnv1a(string.Join("\n", first.Poses)));
    }

    private static ulong Fnv1a(string text)
    {
        // These are the standard 64-bit FNV-1a start value and prime. The hash takes in whole
        // UTF-16 characters and relies on the multiplication wrapping.
        var hash = 14695981039346656037UL;
        foreach (var ch in text)
        {
            hash = (hash ^ ch) * 1099511628211UL;
        }

        return hash;
    }

    private static (List<string> Poses, List<string> Events) Run()
    {
        using var t = new TestWorld();
        t.Ground();
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, 6f), new Vector3(6f, 2f, 2f), trigger: true);
        var events = zone.Log().entries;
        var boxes = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            // Three columns and four layers, with odd boxes set back by 0.1. Box 7, for example,
            // stands at x = 0, in layer 7 / 3 = 2 at y = 2.52, with z = 2.1.
            var box = t.DynamicBox($"box{i}", new Vector3((i % 3) - 1f, 0.5f + (i / 3 * 1.01f), 2f + (i % 2 * 0.1f)));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
            box.Log().entries.Clear();
            boxes.Add(box);
        }

        var mover = t.KinematicBox("mover", new Vector3(0f, 1f, -3f), new Vector3(0f, 0f, 4f));
        mover.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        var moverEvents = mover.Log().entries;

        t.Host.RunSeconds(4f);

        var poses = boxes.Select(b => $"{b.Name} {Bits(b.Transform.Position)} {Bits(b.Transform.Rotation)}").ToList();
        return (poses, [.. events, .. moverEvents]);
    }

    /// <summary>
    /// Eight hex digits per component keep the exact float, so a difference in the last bit shows
    /// where rounded decimals could hide it.
    /// </summary>
    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X):x8}{BitConverter.SingleToInt32Bits(q.Y):x8}{BitConverter.SingleToInt32Bits(q.Z):x8}{BitConverter.SingleToInt32Bits(q.W):x8}";
}
