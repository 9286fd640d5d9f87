using System.Numerics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A set of list positions taken back in ascending order: a bit per position, so visits come out in list order
/// without a sort and a position added twice is visited once. Taking a position clears it.
/// </summary>
internal sealed class VisitSet
{
    private ulong[] _words = new ulong[4];
    private int _low = int.MaxValue;
    private int _high = -1;

    /// <summary>Makes room for positions below <paramref name="count"/>, keeping those already added.</summary>
    public void Fit(int count)
    {
        var need = (count + 63) >> 6;
        if (need > _words.Length)
        {
            Array.Resize(ref _words, Math.Max(need, _words.Length * 2));
        }
    }

    public void Add(int index)
    {
        var word = index >> 6;
        _words[word] |= 1UL << (index & 63);
        _low = Math.Min(_low, word);
        _high = Math.Max(_high, word);
    }

    /// <summary>The lowest position still in the set, taken out of it; -1 once it is empty.</summary>
    public int TakeNext()
    {
        while (_low <= _high)
        {
            var word = _words[_low];
            if (word != 0)
            {
                _words[_low] = word & (word - 1);
                return (_low << 6) + BitOperations.TrailingZeroCount(word);
            }

            _low++;
        }

        _low = int.MaxValue;
        _high = -1;
        return -1;
    }
}
