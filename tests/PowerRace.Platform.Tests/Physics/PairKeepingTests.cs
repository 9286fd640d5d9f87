/*
 * Checks how many candidate pairs Jitter's broad phase holds once a scene has run. Each test
 * builds a scene through the PhysicsKit builders, lets the host step it, then reads the pair count
 * from the dynamic tree through PotentialPairs. A pair counts as soon as it is kept, whether or
 * not it leads to a contact, so the counts cover work that no event log would show.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class PairKeepingTests
{
    [Fact]
    public void Bodies_that_can_never_collide_nor_report_are_not_kept_as_potential_pairs()
    {
        using var t = new TestWorld();
        t.Ground();
        t.StaticBox("post", new Vector3(5f, 0.5f, 0f));
        t.StaticBox("zone", new Vector3(-5f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        t.DynamicBox("crate", new Vector3(0f, 0.5f, 0f));
        t.KinematicBox("runner", new Vector3(10f, 0.5f, 0f), new Vector3(0f, 0f, 0.5f));
        t.KinematicBox("walker", new Vector3(5f, 0.5f, 0.5f), new Vector3(0f, 0f, 0.2f));

        t.Host.RunSeconds(1f);

        // The crate on the ground and the zone on the ground stand alone: the kinematic boxes over the ground and
        // inside the post meet nothing they could collide with, and two static colliders never meet.
        Assert.Equal(1, PotentialPairs(t));
    }

    [Fact]
    public void A_collider_turned_into_a_trigger_and_back_meets_an_overlapping_kinematic_body_and_then_drops_it()
    {
        using var t = new TestWorld();
        var block = t.StaticBox("block", Vector3.Zero);
        // Centres 0.8 apart on unit boxes overlap by 0.2, and at 0.01 a second the mover drifts
        // under 0.01 in the whole test, so each event below comes from the trigger switch, not
        // from motion.
        var mover = t.KinematicBox("mover", new Vector3(0.8f, 0f, 0f), new Vector3(0f, 0f, 0.01f));
        var blockLog = block.Log();
        var moverLog = mover.Log();
        t.Host.RunSeconds(0.5f);
        Assert.Empty(blockLog.entries);

        var box = block.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        t.Host.RunSeconds(0.2f);
        Assert.Equal(["enter mover"], blockLog.entries);
        Assert.Equal(["enter block"], moverLog.entries);
        Assert.Equal(1, PotentialPairs(t));

        // The boxes still overlap here, so the exit must come from the switch itself, and the pair
        // must go with it.
        box.IsTrigger = false;
        t.Host.RunSeconds(0.2f);
        Assert.Equal(["enter mover", "exit mover"], blockLog.entries);
        Assert.Equal(0, PotentialPairs(t));
    }

    private static int PotentialPairs(TestWorld t) => t.World.Physics.Jitter.DynamicTree.HashSetInfo.Count;
}
