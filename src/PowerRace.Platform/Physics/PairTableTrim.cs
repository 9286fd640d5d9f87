using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of potential pairs close to the number of pairs in it while it steps. Jitter never lets
/// that table drop below 16,384 slots and walks every slot in every step, which costs more than all our trigger
/// and contact work together while a scene holds a couple of hundred pairs. After a step the pairs are moved
/// into a table at least eight times their count; before colliders are built (which can bring thousands of
/// pairs at once) they move back into the full-sized table, so Jitter never has to grow one. Both tables are
/// kept and reused: none of this allocates once each size has been made. The slots are rehashed exactly as
/// Jitter places them, which is checked on a table of Jitter's own when the trim starts; should that check
/// fail, or this Jitter build lack the members reached, the trim does nothing. Pairs are visited in another
/// order, which nothing relies on (the table is hash-ordered differently from process to process anyway).
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>The smallest table the trim makes.</summary>
    public const int MinimumSlots = 512;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly DynamicTree _tree;
    private readonly object? _table;
    private readonly FieldInfo? _slots;
    private readonly Type? _pair;
    private readonly Dictionary<int, long[]> _compact = [];
    private long[]? _full;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        var table = typeof(DynamicTree).GetField("potentialPairs", Members)?.GetValue(tree);
        var slots = table?.GetType().GetField("Slots", Members);
        if (table is not null && slots is not null && slots.FieldType.IsArray &&
            slots.FieldType.GetElementType() is { IsValueType: true } pair &&
            System.Runtime.InteropServices.Marshal.SizeOf(pair) == sizeof(long) && PlacesLikeJitter(table.GetType(), slots))
        {
            _table = table;
            _slots = slots;
            _pair = pair;
        }
    }

    /// <summary>Whether this Jitter build offers what the trim needs.</summary>
    public bool Available => _slots is not null;

    /// <summary>Slot count for <paramref name="pairs"/> pairs: at most an eighth full, so that the pairs a step adds seldom make Jitter grow it.</summary>
    public static int SlotsFor(int pairs) => (int)Math.Max(MinimumSlots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(pairs, 1) * 8));

    /// <summary>After a step: moves the pairs into a table sized for them when the one in use is far too big.</summary>
    public void Compact()
    {
        if (_slots is null)
        {
            return;
        }

        var current = Current();
        var (_, pairs) = _tree.HashSetInfo;
        var size = SlotsFor(pairs);
        if (current.Length < size * 4)
        {
            return;
        }

        if (_full is null || current.Length > _full.Length)
        {
            _full = current;
        }

        if (!_compact.TryGetValue(size, out var target))
        {
            // Jitter's own slot type, seen as the 64-bit ids its slots are.
            target = Unsafe.As<long[]>(Array.CreateInstance(_pair!, size));
            _compact.Add(size, target);
        }

        MoveInto(current, target);
    }

    /// <summary>Before pairs may pile up (colliders being built): back into the full-sized table.</summary>
    public void Widen()
    {
        if (_slots is null || _full is null)
        {
            return;
        }

        var current = Current();
        if (current.Length < _full.Length)
        {
            MoveInto(current, _full);
        }
    }

    private long[] Current() => Unsafe.As<long[]>(_slots!.GetValue(_table)!);

    private void MoveInto(long[] from, long[] to)
    {
        Array.Clear(to);
        var mask = to.Length - 1;
        foreach (var id in from)
        {
            if (id != 0)
            {
                var slot = Hash(id) & mask;
                while (to[slot] != 0)
                {
                    slot = (slot + 1) & mask;
                }

                to[slot] = id;
            }
        }

        _slots!.SetValue(_table, to);
    }

    // A pair is two node ids, the smaller one in the low half; Jitter hashes the two halves together.
    private static int Hash(long id) => HashCode.Combine((int)id, (int)(id >> 32));

    /// <summary>Fills a table of Jitter's own and checks that every pair sits where this class would look for it.</summary>
    private static bool PlacesLikeJitter(Type tableType, FieldInfo slots)
    {
        try
        {
            var pairType = tableType.GetNestedType("Pair", Members);
            var add = tableType.GetMethod("Add", Members, [pairType!]);
            var table = Activator.CreateInstance(tableType, nonPublic: true);
            if (pairType is null || add is null || table is null)
            {
                return false;
            }

            for (var i = 1; i <= 600; i++)
            {
                add.Invoke(table, [Activator.CreateInstance(pairType, (i * 7919) % 5003, 5003 + i)]);
            }

            var placed = Unsafe.As<long[]>(slots.GetValue(table)!);
            var mask = placed.Length - 1;
            var found = 0;
            foreach (var id in placed)
            {
                if (id == 0)
                {
                    continue;
                }

                var slot = Hash(id) & mask;
                while (placed[slot] != id && placed[slot] != 0)
                {
                    slot = (slot + 1) & mask;
                }

                if (placed[slot] != id)
                {
                    return false;
                }

                found++;
            }

            return found == 600;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or ArgumentException or MemberAccessException)
        {
            return false;
        }
    }
}
