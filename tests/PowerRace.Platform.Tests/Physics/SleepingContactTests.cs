using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>
/// Resting contacts of sleeping bodies hold while the body sleeps and after it wakes; a contact that really ends
/// is forgotten, so the next touch is a new one. Kinematic bodies moved while asleep start their next step from
/// where the last one left them.
/// </summary>
public class SleepingContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sleeping_box_keeps_its_landing_through_sleep_and_waking_and_lands_anew_after_leaving(bool wokenByNeighbour)
    {
        using var t = new TestWorld();
        var ground = t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 1f, 0f));
        var log = box.Log();
        var groundLog = ground.Log();
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600));
        Assert.Equal(1, log.Hits("ground"));

        // Other bodies' contacts begin and end while it sleeps.
        var other = t.DynamicBox("other", new Vector3(6f, 1.5f, 0f));
        t.Host.RunSeconds(1f);
        other.Body().Velocity = new Vector3(0f, 3f, 0f);
        t.Host.RunSeconds(1.5f);
        Assert.True(box.Body().IsSleeping);
        Assert.Equal(2, groundLog.Hits("other"));

        if (wokenByNeighbour)
        {
            // Dropped onto it: the two meet, the box wakes, its contact with the ground stays one contact.
            other.Transform.Position = new Vector3(0f, 2.5f, 0f);
            other.Body().Velocity = Vector3.Zero;
        }
        else
        {
            box.Body().WakeUp();
        }

        t.Host.RunSeconds(0.5f);
        Assert.Equal(1, log.Hits("ground"));
        Assert.Equal(1, groundLog.Hits("box"));
        Assert.Equal(wokenByNeighbour ? 1 : 0, log.Hits("other"));

        // Thrown up off the ground and back: that is a new landing.
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600));
        box.Body().Velocity = new Vector3(0f, 4f, 0f);
        t.Host.RunSeconds(2f);
        Assert.Equal(2, log.Hits("ground"));
        Assert.Equal(2, groundLog.Hits("box"));
    }

    [Fact]
    public void A_sleeping_kinematic_body_jumped_far_then_nudged_by_a_query_sweeps_from_its_jumped_pose()
    {
        using var t = new TestWorld();
        var mover = t.KinematicBox("mover", new Vector3(0f, 5f, 0f), Vector3.Zero);
        t.Host.RunFrames(3);
        var rb = mover.Body();
        Assert.True(rb.IsSleeping);

        // Farther than a sweep: the step jumps it there, asleep or not.
        mover.Transform.Position = new Vector3(4f, 5f, 0f);
        t.Host.RunFrames(1);
        Assert.Equal(4f, rb._body!.Position.X, 4);

        // A query puts it at its new pose at once; the next step moves it there from the jumped pose, by velocity.
        mover.Transform.Position = new Vector3(4.5f, 5f, 0f);
        Assert.True(t.World.Physics.Raycast(new Vector3(4.5f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(mover, hit.GameObject);
        t.Host.RunFrames(1);
        Assert.True(rb.Velocity.X > 1f, $"{rb.Velocity}");
        Assert.InRange(rb._body.Position.X, 4.01f, 4.5f);
        t.Host.RunFrames(3);
        Assert.Equal(4.5f, rb._body.Position.X, 3);
    }
}
