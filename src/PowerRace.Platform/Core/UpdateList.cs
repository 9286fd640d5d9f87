namespace PowerRace.Platform;

/// <summary>
/// The components whose Update (or LateUpdate) a world calls, in the order they were added. Only those that are
/// enabled, active and not resting stand in the list, so a track full of idle obstacles costs the frame nothing;
/// one that comes back takes its old place, and if that place is still ahead in the pass under way it is called
/// this frame, just as if it had never left. A component added during a pass is first called next frame.
/// </summary>
internal sealed class UpdateList(bool late)
{
    private Component[] _items = new Component[512];
    private int _count;
    private int _cursor = -1;
    private long _limit;
    private long _current;

    /// <summary>Passes begun so far.</summary>
    public long Passes { get; private set; }

    /// <summary>Puts <paramref name="c"/> in or out of the list to match <paramref name="called"/>.</summary>
    public void Set(Component c, bool called)
    {
        if (Listed(c) == called)
        {
            return;
        }

        var index = Find(Order(c));
        if (called)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
            }

            Array.Copy(_items, index, _items, index + 1, _count - index);
            _items[index] = c;
            _count++;
            if (_cursor >= 0 && index <= _cursor)
            {
                _cursor++;
            }
        }
        else
        {
            _count--;
            Array.Copy(_items, index + 1, _items, index, _count - index);
            _items[_count] = null!;
            if (_cursor >= 0 && index <= _cursor)
            {
                _cursor--;
            }
        }

        Listed(c) = called;
    }

    /// <summary>
    /// Whether the pass under way has gone by <paramref name="c"/>'s place (so, had it been listed, it would have
    /// been called already).
    /// </summary>
    public bool HasPassed(Component c)
    {
        var order = Order(c);
        return order < _limit && order < _current;
    }

    /// <summary>Whether a pass is running now.</summary>
    public bool Running => _cursor >= 0;

    /// <summary>Calls every listed component added before <paramref name="addedBefore"/> (its world's next place in line).</summary>
    public void Run(World world, long addedBefore)
    {
        Passes++;
        _limit = addedBefore;
        for (_cursor = 0; _cursor < _count; _cursor++)
        {
            var c = _items[_cursor];
            _current = Order(c);
            if (_current >= _limit)
            {
                break;
            }

            if (!c._started || !c._enabledAndActive || c._destroyed)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                world.Debug.LogException(e, c);
            }
        }

        _cursor = -1;
    }

    private int Find(long order)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Order(_items[mid]) < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static long Order(Component c) => c._registration;

    private ref bool Listed(Component c) => ref late ? ref c._lateListed : ref c._updateListed;
}
