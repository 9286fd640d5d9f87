/*
 * Checks that a pair of colliders can be told to ignore each other and later to meet again,
 * through the physics world's pairwise ignore calls. The tests build a small scene, run the host
 * for a stretch of simulated time, then read resting heights, hit counts or a trigger's ordered
 * log. The logs add up over a test, so later expectations include the earlier entries.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class IgnoreCollisionTests
{
    [Fact]
    public void Ignored_colliders_pass_through_each_other_while_others_still_collide_and_meet_again_once_the_ignore_is_lifted()
    {
        using var t = new TestWorld();
        var ground = t.Ground();
        // The shelf's top is at 3 + 0.25 = 3.25, so a box of height 1 rests on it at 3.75, and at
        // 0.5 on the ground.
        var shelf = t.StaticBox("shelf", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f));
        var box = t.DynamicBox("box", new Vector3(0f, 4f, 0f));
        var other = t.DynamicBox("other", new Vector3(1.5f, 4f, 0f));
        var shelfLog = shelf.Log();
        var groundLog = ground.Log();
        // The ignore must come while the box sleeps in contact, so that the test shows a settled
        // body being set falling again.
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600), "the box comes to rest on the shelf");
        Assert.Equal(1, shelfLog.Hits("box"));

        var physics = t.World.Physics;
        var shelfCollider = shelf.GetComponent<BoxCollider>()!;
        var boxCollider = box.GetComponent<BoxCollider>()!;
        physics.IgnoreCollision(shelfCollider, boxCollider);
        // Asked with the pair swround: the order of the two colliders must not matter.
        Assert.True(physics.GetIgnoreCollision(boxCollider, shelfCollider));
        t.Host.RunSeconds(2f);

        // The resting contact went with the ignore: the box fell through the shelf onto the ground.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, groundLog.Hits("box"));
        Assert.InRange(other.Transform.Position.Y, 3.7f, 3.8f);

        physics.IgnoreCollision(shelfCollider, boxCollider, ignore: false);
        Assert.False(physics.GetIgnoreCollision(shelfCollider, boxCollider));
        box.Transform.Position = new Vector3(0f, 4f, 0f);
        // Moving the transform doesn't stand in for a rest: clearing the speed lets the box drop
        // from a standstill.
        box.Body().Velocity = Vector3.Zero;
        t.Host.RunSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 3.7f, 3.8f);
        Assert.Equal(2, shelfLog.Hits("box"));
    }

    [Fact]
    public void A_trigger_told_to_ignore_a_still_body_inside_it_reports_its_exit_and_its_enter_again_once_the_ignore_is_lifted()
    {
        using var t = new TestWorld();
        var zone = t.StaticBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var still = t.KinematicBox("still", new Vector3(0.5f, 0f, 0f), Vector3.Zero);
        // At 2 units a second its centre is at z = -3 after the first half second, still short of
        // the zone's face at -2, and at 5 after four more, beyond the far face.
        var passer = t.KinematicBox("passer", new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 2f));
        var log = zone.Log();
        t.Host.RunSeconds(0.5f);
        Assert.Equal(["enter still"], log.entries);
        Assert.True(still.Body().IsSleeping, "a kinematic body at rest sleeps");

        var physics = t.World.Physics;
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        // The list names the zone's own collider too, which must be passed over and not stop the
        // others.
        physics.IgnoreCollision(zoneCollider, [still.GetComponent<BoxCollider>()!, passer.GetComponent<BoxCollider>()!, zoneCollider]);
        Assert.False(physics.GetIgnoreCollision(zoneCollider, zoneCollider));
        t.Host.RunSeconds(4f);
        Assert.Equal(["enter still", "exit still"], log.entries);

        physics.IgnoreCollision(zoneCollider, still.GetComponent<BoxCollider>()!, ignore: false);
        t.Host.RunSeconds(0.2f);
        Assert.Equal(["enter still", "exit still", "enter still"], log.entries);
    }

    [Fact]
    public void Destroying_a_collider_forgets_the_ignores_it_was_part_of_and_a_collider_never_ignores_itself()
    {
        using var t = new TestWorld();
        var a = t.StaticBox("a", Vector3.Zero).GetComponent<BoxCollider>()!;
        var b = t.DynamicBox("b", new Vector3(3f, 0f, 0f), gravity: false);
        var physics = t.World.Physics;
        var bCollider = b.GetComponent<BoxCollider>()!;
        physics.IgnoreCollision(a, bCollider);
        physics.IgnoreCollision(a, a);
        Assert.False(physics.GetIgnoreCollision(a, a));

        t.World.Destroy(b);
        t.Host.RunFrame();
        // The list may be null when nothing was ever ignored, so null counts as empty.
        Assert.Empty(a._ignoring ?? []);
        // The cast picks the overload for a single collider over the one taking several.
        Assert.Throws<ArgumentNullException>(() => physics.IgnoreCollision(a, (Collider)null!));
    }
}
