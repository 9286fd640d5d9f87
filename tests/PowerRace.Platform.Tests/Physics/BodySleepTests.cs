using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>
/// Bodies that cannot move by themselves sleep at once: static colliders from their first step, kinematic bodies
/// as soon as they stand still touching nothing. Sleeping must not hide them from what comes near or moves them.
/// </summary>
public class BodySleepTests
{
    [Fact]
    public void A_static_collider_sleeps_from_its_first_step_and_a_box_dropped_on_it_still_lands()
    {
        using var t = new TestWorld();
        var ground = t.Ground();
        t.Host.RunFrames(2);
        Assert.False(ground.GetComponent<BoxCollider>()!._body!.IsActive);

        var box = t.DynamicBox("box", new Vector3(0f, 2f, 0f));
        var log = box.Log();
        t.Host.RunSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(1, log.Hits("ground"));
    }

    [Fact]
    public void A_static_trigger_moved_by_game_code_onto_a_sleeping_box_reports_the_overlap()
    {
        using var t = new TestWorld();
        t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 0.5f, 0f));
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600));
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, 8f), new Vector3(3f, 2f, 3f), trigger: true);
        var log = zone.Log();
        t.Host.RunSeconds(0.5f);
        Assert.Empty(log.entries);

        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(["enter box"], log.entries);
        Assert.False(zone.GetComponent<BoxCollider>()!._body!.IsActive);
    }

    [Fact]
    public void A_kinematic_body_at_rest_sleeps_and_wakes_when_moved_again_pushing_what_it_meets()
    {
        using var t = new TestWorld();
        t.Ground();
        var pusher = t.KinematicBox("pusher", new Vector3(0f, 0.5f, -3f), Vector3.Zero);
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, -1f), new Vector3(3f, 2f, 0.5f), trigger: true);
        var box = t.DynamicBox("box", new Vector3(0f, 0.5f, 1f));
        var zoneLog = zone.Log();
        var boxLog = box.Log();
        t.Host.RunFrames(5);
        Assert.True(pusher.Body().IsSleeping);

        pusher.GetComponent<Mover>()!.velocity = new Vector3(0f, 0f, 2f);
        t.Host.RunSeconds(2.5f);

        // It swept through the zone and into the box like any moving kinematic body, not by jumps.
        Assert.False(pusher.Body().IsSleeping);
        Assert.Equal(["enter pusher", "exit pusher"], zoneLog.entries);
        Assert.Equal(1, boxLog.Hits("pusher"));
        Assert.True(box.Transform.Position.Z > 2f, $"{box.Transform.Position}");
        Assert.InRange(pusher.Body()._body!.Position.Z, pusher.Transform.Position.Z - 0.1f, pusher.Transform.Position.Z);
    }
}
