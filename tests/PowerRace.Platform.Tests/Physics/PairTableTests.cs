using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class PairTableTests
{
    [Theory]
    [InlineData(0, PairTableTrim.MinimumSlots)]
    [InlineData(64, PairTableTrim.MinimumSlots)]
    [InlineData(65, 1024)]
    [InlineData(170, 2048)]
    [InlineData(5000, 65536)]
    public void The_table_is_sized_at_least_eight_times_its_pairs(int pairs, int slots) =>
        Assert.Equal(slots, PairTableTrim.SlotsFor(pairs));

    [Fact]
    public void A_pile_of_pairs_grows_the_table_and_it_shrinks_again_without_losing_a_contact()
    {
        using var t = new TestWorld();
        var tree = t.World.Physics.Jitter.DynamicTree;
        Assert.True(new PairTableTrim(tree).Available, "this Jitter build places pairs as the trim expects");
        t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 0.5f, 0f));
        var log = box.Log();
        t.Host.RunFrames(30);
        Assert.True(tree.HashSetInfo.TotalSize <= PairTableTrim.MinimumSlots, $"{tree.HashSetInfo}");

        // Forty static boxes in one spot: 780 pairs at once, more than the small table holds.
        var heap = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            heap.Add(t.StaticBox($"heap{i}", new Vector3(10f, 0.5f, 10f)));
        }

        Assert.True(tree.HashSetInfo.TotalSize >= 2048, $"{tree.HashSetInfo}");
        var pusher = t.KinematicBox("pusher", new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, 1f));

        // Jitter drops pairs of sleeping or static shapes a few slots at a time; the trim follows them down.
        t.Host.RunSeconds(3f);
        Assert.True(tree.HashSetInfo.TotalSize <= 2048, $"{tree.HashSetInfo}");

        // The box rested on the ground throughout and was pushed along by the kinematic box.
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(box.Transform.Position.Z > 0.5f, $"{box.Transform.Position}");
        Assert.True(log.Hits("pusher") > 0, string.Join(", ", log.entries));
        Assert.All(heap, h => Assert.Equal(new Vector3(10f, 0.5f, 10f), h.Transform.Position));
    }
}
