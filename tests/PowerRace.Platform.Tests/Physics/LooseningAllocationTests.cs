using System.Numerics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class LooseningAllocationTests
{
    /// <summary>
    /// Still kinematic parts keep no pairs with the ground or each other; set loose (a ragdoll falling in a race) their
    /// shapes leave Jitter's tree and come back with dozens of pairs at once, and none of that allocates.
    /// </summary>
    [Fact]
    public void Kinematic_piles_set_loose_in_a_warmed_world_allocate_nothing()
    {
        using var t = new TestWorld();
        t.Ground();
        var piles = Enumerable.Range(0, 3)
            .Select(p => Enumerable.Range(0, 10).Select(i => t.KinematicBox($"part{p}.{i}", new Vector3(p * 8f, 0.5f, 0f), Vector3.Zero)).ToList())
            .ToList();
        t.Host.RunSeconds(1f);

        // The first pile warms up what setting a body loose runs; each of the others is measured.
        var measured = new List<long>();
        foreach (var pile in piles)
        {
            // Long enough for the last pile to fall asleep, Jitter to drop its pairs and the table to shrink again.
            t.Host.RunSeconds(4f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var part in pile)
            {
                part.Body().IsKinematic = false;
            }

            measured.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.All(measured.Skip(1), bytes => Assert.Equal(0, bytes));

        // Their contacts go back to Jitter's pool, which every world in the process draws on, before the world goes.
        foreach (var part in piles.SelectMany(p => p))
        {
            part.SetActive(false);
        }

        t.Host.RunFrames(2);
    }
}
