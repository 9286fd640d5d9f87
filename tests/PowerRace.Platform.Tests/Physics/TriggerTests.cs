/*
 * Checks when trigger overlaps raise enter and exit events, and on which objects. Each test sets
 * up a trigger zone and something that overlaps it, attaches logs before running the world, and
 * compares the whole list of entries, so a repeated or missing event fails as surely as a wrong
 * one. The cases cover passing through, sleeping inside, being moved while still, losing one side,
 * changing layers and handlers that throw.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A hero root with a kinematic body and its collider on a child, as the heroes are built.</summary>
    private static (GameObject Root, GameObject Part) Hero(TestWorld t, Vector3 position, Vector3 velocity)
    {
        // Only the root has the body and the mover, while the collider sits on the child. Events
        // must therefore reach both objects, and the other side sees the child's name.
        var root = t.World.CreateObject("hero", position);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<Mover>().velocity = velocity;
        var part = t.World.CreateObject("heroBody", root.Transform);
        part.AddComponent<BoxCollider>();
        return (root, part);
    }

    [Fact]
    public void A_kinematic_hero_moved_by_its_transform_through_a_static_trigger_gets_one_enter_and_one_exit_on_every_side()
    {
        using var t = new TestWorld();
        var zone = t.StaticBox("platform", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
        var (root, part) = Hero(t, Vector3.Zero, new Vector3(0f, 0f, 5f));
        var zoneLog = zone.Log();
        var rootLog = root.Log();
        var partLog = part.Log();

        // The zone spans z = 4 to 6. At 5 units a second the hero is near its centre after 1 s,
        // and near z = 12.5, well past it, after the next 1.5 s.
        t.Host.RunSeconds(1f);
        // The zone names the object that holds the collider, not the root with the body.
        Assert.Equal(["enter heroBody"], zoneLog.entries);
        Assert.Equal(["enter platform"], partLog.entries);
        Assert.Equal(["enter platform"], rootLog.entries);

        t.Host.RunSeconds(1.5f);
        Assert.True(root.Transform.Position.Z > 10f);
        Assert.Equal(["enter heroBody", "exit heroBody"], zoneLog.entries);
        Assert.Equal(["enter platform", "exit platform"], partLog.entries);
        Assert.Equal(["enter platform", "exit platform"], rootLog.entries);
    }

    [Fact]
    public void A_trigger_collides_with_nothing_and_needs_a_body_on_one_side()
    {
        using var t = new TestWorld();
        t.Ground();
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        // The wall stands inside the zone, which spans x = -2 to 2, but neither of them has a
        // body, so their overlap must stay silent.
        var wall = t.StaticBox("wall", new Vector3(1.5f, 1f, 0f));
        var ball = t.DynamicBox("ball", new Vector3(0f, 3f, 0f));
        var zoneLog = zone.Log();
        var wallLog = wall.Log();

        t.Host.RunSeconds(2f);

        // The box fell through the trigger onto the ground; the static wall inside the zone raised nothing.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["enter ball"], zoneLog.entries);
        Assert.Empty(wallLog.entries);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside_until_it_is_pushed_out()
    {
        using var t = new TestWorld();
        t.Ground();
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var box = t.DynamicBox("box", new Vector3(0f, 0.6f, 0f));
        var log = zone.Log();

        // Sleep has to come first, and the extra second gives a wrong exit or a second enter time
        // to appear.
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600));
        t.Host.RunSeconds(1f);
        Assert.Equal(["enter box"], log.entries);

        // A velocity change of 12 along z carries the box out. The zone ends at z = 1.5, so a unit
        // box whose centre is past 2.5 is fully clear of it.
        box.Body().AddForce(new Vector3(0f, 0f, 12f), ForceMode.VelocityChange);
        t.Host.RunSeconds(2f);
        Assert.True(box.Transform.Position.Z > 2.5f);
        Assert.Equal(["enter box", "exit box"], log.entries);
    }

    /// <summary>
    /// The two ways a shape can change place while its body is not moving by physics.
    /// </summary>
    public enum StillMove
    {
        /// <summary>
        /// The transform of the sleeping body's own object is set from outside the step.
        /// </summary>
        TeleportSleepingBody,
        /// <summary>
        /// The collider's child object moves while the root and its body keep their pose.
        /// </summary>
        ShiftPartWithinStillBody,
    }

    // Overlaps of shapes that stand still are remembered from step to step: a move that leaves the body's
    // pose alone (a part shifted within it) or that comes from game code must still be seen.
    [Theory]
    [InlineData(StillMove.TeleportSleepingBody)]
    [InlineData(StillMove.ShiftPartWithinStillBody)]
    public void A_still_shape_moved_out_of_a_trigger_and_back_leaves_and_enters_again(StillMove move)
    {
        using var t = new TestWorld();
        t.Ground();
        var zone = t.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var log = zone.Log();
        GameObject moved;
        if (move == StillMove.TeleportSleepingBody)
        {
            moved = t.DynamicBox("box", new Vector3(0f, 0.6f, 0f));
            Assert.True(t.Host.RunUntil(() => moved.Body().IsSleeping, 600));
        }
        else
        {
            var (_, part) = Hero(t, new Vector3(0f, 1f, 0f), Vector3.Zero);
            moved = part;
        }

        t.Host.RunSeconds(0.5f);
        var name = move == StillMove.TeleportSleepingBody ? "box" : "heroBody";
        Assert.Equal(["enter " + name], log.entries);

        // The box has no parent, so its local position is its world position; for the hero part it
        // is the offset from the root. One shift therefore serves both cases, and 6 along z clears
        // the zone, which reaches just 1.5 from its centre.
        var home = moved.Transform.LocalPosition;
        moved.Transform.LocalPosition = home + new Vector3(0f, 0f, 6f);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(["enter " + name, "exit " + name], log.entries);

        moved.Transform.LocalPosition = home;
        t.Host.RunSeconds(0.5f);
        Assert.Equal(["enter " + name, "exit " + name, "enter " + name], log.entries);
    }

    /// <summary>
    /// What is taken away while the hero is inside the trigger. The choice decides whether the
    /// trigger's own object is still there to hear the exit.
    /// </summary>
    public enum Removal
    {
        DisableTriggerCollider,
        DeactivateTriggerObject,
        DestroyTriggerObject,
        DisableHeroCollider,
    }

    [Theory]
    [InlineData(Removal.DisableTriggerCollider)]
    [InlineData(Removal.DeactivateTriggerObject)]
    [InlineData(Removal.DestroyTriggerObject)]
    [InlineData(Removal.DisableHeroCollider)]
    public void Taking_away_one_side_of_an_overlap_raises_one_exit_for_the_side_that_is_still_there(Removal removal)
    {
        using var t = new TestWorld();
        // The zone spans z = 0 to 4. At 1 unit a second the hero reaches about z = 1.5 by the end,
        // still inside, so the exit can come only from the removal and not from walking out.
        var zone = t.StaticBox("platform", new Vector3(0f, 0f, 2f), new Vector3(4f, 2f, 4f), trigger: true);
        var (root, part) = Hero(t, Vector3.Zero, new Vector3(0f, 0f, 1f));
        var zoneLog = zone.Log();
        var heroLog = root.Log();
        t.Host.RunSeconds(0.5f);
        Assert.Equal(["enter platform"], heroLog.entries);

        switch (removal)
        {
            case Removal.DisableTriggerCollider:
                zone.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.DeactivateTriggerObject:
                zone.SetActive(false);
                break;
            case Removal.DestroyTriggerObject:
                t.World.Destroy(zone);
                break;
            case Removal.DisableHeroCollider:
                part.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        t.Host.RunSeconds(1f);

        Assert.Equal(["enter platform", "exit platform"], heroLog.entries);
        // Disabling a collider leaves the zone's object active, so it hears the exit. Once
        // deactivated or destroyed it hears nothing more, and its log must end with the enter. The
        // hero's root stays active in all four cases and hears one exit.
        var zoneHears = removal is Removal.DisableTriggerCollider or Removal.DisableHeroCollider;
        Assert.Equal(zoneHears ? ["enter heroBody", "exit heroBody"] : ["enter heroBody"], zoneLog.entries);
    }

    // Jitter drops the pairs of two sleeping bodies within a couple of seconds; the layer change must find them again.
    [Fact]
    public void A_layer_change_long_after_both_sides_fell_asleep_still_raises_the_enter_and_exit()
    {
        using var t = new TestWorld();
        t.World.Physics.IgnoreLayerCollision(5, 6);
        var zone = t.StaticBox("zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f), layer: 5, trigger: true);
        var mover = t.KinematicBox("mover", new Vector3(0f, 0f, 0f), Vector3.Zero, layer: 6);
        var log = zone.Log();
        // Layers 5 and 6 ignore each other, so nothing is raised yet. Three seconds are long
        // enough for the sleeping pair to be dropped before the layer changes.
        t.Host.RunSeconds(3f);
        Assert.True(mover.Body().IsSleeping);

        mover.Layer = 0;
        t.Host.RunFrames(10);
        Assert.Equal(["enter mover"], log.entries);

        // The same wait again, so that the exit too must be found for a pair that has been at rest
        // for long.
        t.Host.RunSeconds(3f);
        mover.Layer = 6;
        t.Host.RunFrames(10);
        Assert.Equal(["enter mover", "exit mover"], log.entries);
    }

    [Fact]
    public void Trigger_events_follow_a_layer_change_made_at_run_time()
    {
        using var t = new TestWorld();
        t.World.Physics.IgnoreLayerCollision(5, 6);
        var zone = t.StaticBox("zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f), layer: 5, trigger: true);
        var mover = t.KinematicBox("mover", new Vector3(0f, 0f, 0f), Vector3.Zero, layer: 6);
        var log = zone.Log();
        // Ten frames are about 0.17 s, so here the layer changes soon after the start, unlike in
        // the test with the long sleep.
        t.Host.RunFrames(10);
        Assert.Empty(log.entries);

        mover.Layer = 0;
        t.Host.RunFrames(10);
        Assert.Equal(["enter mover"], log.entries);

        mover.Layer = 6;
        t.Host.RunFrames(10);
        Assert.Equal(["enter mover", "exit mover"], log.entries);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_every_other_handler_still_hears_the_event()
    {
        using var t = new TestWorld();
        var zone = t.StaticBox("zone", new Vector3(0f, 0f, 1f), new Vector3(2f, 2f, 2f), trigger: true);
        // Added ahead of the log on both objects, so that an exception cutting delivery short in
        // component order would leave the log empty.
        zone.AddComponent<ThrowingHandler>();
        var zoneLog = zone.Log();
        var mover = t.KinematicBox("mover", Vector3.Zero, new Vector3(0f, 0f, 2f));
        mover.AddComponent<ThrowingHandler>();
        var moverLog = mover.Log();

        // The mover goes from z = 0 to about z = 1 in a zone that spans 0 to 2, so an enter is due
        // on each side and no exit.
        t.Host.RunSeconds(0.5f);

        Assert.Equal(["enter mover"], zoneLog.entries);
        Assert.Equal(["enter zone"], moverLog.entries);
        // One error for each throwing handler: the zone's and the mover's.
        Assert.Equal(2, t.Log.At(LogLevel.Error).Count(e => e.Message.Contains("trigger handler failed", StringComparison.Ordinal)));
    }
}
