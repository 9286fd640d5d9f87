using PowerRace.Platform.Physics;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>The sync's visit sets hand positions back once each, lowest first, however they were added.</summary>
public class VisitSetTests
{
    [Theory]
    [InlineData(new[] { 5, 3, 5, 0, 63, 64 })]
    [InlineData(new[] { 700, 1, 699, 128, 1, 127, 65 })]
    [InlineData(new[] { 42 })]
    public void Positions_come_back_ascending_and_once_each(int[] added)
    {
        var set = new VisitSet();
        set.Fit(701);
        foreach (var i in added)
        {
            set.Add(i);
        }

        Assert.Equal(added.Distinct().Order(), Drain(set));

        // Drained, it starts over empty and takes new positions below the ones it held.
        Assert.Equal(-1, set.TakeNext());
        set.Add(9);
        set.Add(2);
        Assert.Equal([2, 9], Drain(set));
    }

    [Fact]
    public void Growing_keeps_what_was_added()
    {
        var set = new VisitSet();
        set.Fit(10);
        set.Add(7);
        set.Fit(5000);
        set.Add(4999);
        Assert.Equal([7, 4999], Drain(set));
    }

    private static List<int> Drain(VisitSet set)
    {
        var taken = new List<int>();
        for (var i = set.TakeNext(); i >= 0; i = set.TakeNext())
        {
            taken.Add(i);
        }

        return taken;
    }
}
