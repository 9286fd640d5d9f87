using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of potential pairs close to the number of pairs in it. Jitter never lets that table
/// drop below 16,384 slots and walks every slot in every step, which costs more than all our trigger and
/// contact work together while a scene holds only a couple of hundred pairs. After a step the table is
/// rehashed, by Jitter's own resize, into a power of two at least four times the pair count; when pairs pile
/// up Jitter grows it again by itself. The order in which pairs are visited changes, which nothing relies on
/// (the table is hash-ordered from process to process anyway). Should this Jitter build lack the members it
/// reaches, the trim does nothing.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>The smallest table the trim makes.</summary>
    public const int MinimumSlots = 256;

    private readonly DynamicTree _tree;
    private readonly Action<int>? _resize;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        _resize = FindResize(tree);
    }

    /// <summary>Whether this Jitter build offers what the trim needs.</summary>
    public bool Available => _resize is not null;

    /// <summary>Slot count for <paramref name="pairs"/> pairs: at most a quarter full.</summary>
    public static int SlotsFor(int pairs) => (int)Math.Max(MinimumSlots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(pairs, 1) * 4));

    /// <summary>After a step: shrinks the table when it is more than four times the size its pairs need.</summary>
    public void Trim()
    {
        if (_resize is null)
        {
            return;
        }

        var (slots, pairs) = _tree.HashSetInfo;
        var target = SlotsFor(pairs);
        if (slots >= target * 4)
        {
            _resize(target);
        }
    }

    private static Action<int>? FindResize(DynamicTree tree)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var table = typeof(DynamicTree).GetField("potentialPairs", Flags)?.GetValue(tree);
        var resize = table?.GetType().GetMethod("Resize", Flags, [typeof(int)]);
        if (table is null || resize is null || resize.ReturnType != typeof(void))
        {
            return null;
        }

        return resize.CreateDelegate<Action<int>>(table);
    }
}
