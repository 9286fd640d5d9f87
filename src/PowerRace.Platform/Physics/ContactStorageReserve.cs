using System.Collections;
using System.Reflection;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Grows Jitter's world-wide contact storage ahead of a scene's contacts: the pool of arbiters, the tables that find
/// them and the solver's lists. Jitter makes them as the number of contacts at once first climbs, which in a race
/// means allocating whenever more things touch than ever before; once a scene is built they are sized for it.
/// Only capacity changes: pooled arbiters are blank until used, and the tables and lists keep their order however
/// much room they have, so nothing simulated differs. Should this Jitter build lack the members reached, nothing
/// is reserved.
/// </summary>
internal sealed class ContactStorageReserve
{
    /// <summary>Contacts at once reserved for each body in the world.</summary>
    public const int ContactsPerBody = 3;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly Jitter2.World _jitter;
    private readonly Stack<Arbiter>? _pool;
    private readonly IDictionary[]? _tables;
    private readonly List<IList> _lists = [];
    private int _reserved;

    public ContactStorageReserve(Jitter2.World jitter)
    {
        _jitter = jitter;
        var world = typeof(Jitter2.World);
        _pool = world.GetField("arbiterPool", Members)?.GetValue(jitter) as Stack<Arbiter>;
        var sharded = world.GetField("arbiters", Members)?.GetValue(jitter);
        _tables = sharded?.GetType().GetField("dictionaries", Members)?.GetValue(sharded) as IDictionary[];
        foreach (var name in (ReadOnlySpan<string>)["sortedContacts", "dispatchArbiters", "retiredArbiters"])
        {
            if (world.GetField(name, Members)?.GetValue(jitter) is IList list && list.GetType().IsGenericType)
            {
                _lists.Add(list);
            }
        }
    }

    /// <summary>Whether this Jitter build offers what the reserve needs.</summary>
    public bool Available => _pool is not null && _tables is not null;

    /// <summary>Room for as many contacts at once as the bodies now in the world are likely to make.</summary>
    public void Grow()
    {
        var target = _jitter.RigidBodies.Count * ContactsPerBody;
        if (target <= _reserved || !Available)
        {
            return;
        }

        _reserved = target;
        while (_pool!.Count < target)
        {
            _pool.Push((Arbiter)Activator.CreateInstance(typeof(Arbiter), nonPublic: true)!);
        }

        var perTable = (target / Math.Max(_tables!.Length, 1)) + 16;
        foreach (var table in _tables)
        {
            table.GetType().GetMethod(nameof(Dictionary<int, int>.EnsureCapacity), [typeof(int)])?.Invoke(table, [perTable]);
        }

        foreach (var list in _lists)
        {
            var capacity = list.GetType().GetProperty(nameof(List<int>.Capacity));
            if (capacity is not null && (int)capacity.GetValue(list)! < target)
            {
                capacity.SetValue(list, target);
            }
        }
    }
}
