using static PowerRace.Platform.Slicing.RingNode;

namespace PowerRace.Platform.Slicing;

/// <summary>Joins each hole into the ring of the outline it sits in, by a cut that runs inside and crosses nothing.</summary>
internal sealed class HoleBridge : IDisposable
{
    private readonly CapRing _ring;
    private readonly PooledList<RingNode> _nodes;
    private readonly PooledList<(double Distance, int Node)> _candidates = new(64);
    private double _tolerance;

    public HoleBridge(CapRing ring, double tolerance)
    {
        _ring = ring;
        _nodes = ring.Nodes;
        _tolerance = tolerance;
    }

    /// <summary>Within this distance points count as one; set again when the bridge serves another cut.</summary>
    public double Tolerance
    {
        get => _tolerance;
        set => _tolerance = value;
    }

    public void Dispose() => _candidates.Dispose();

    /// <summary>
    /// Joins a hole into the outline by a cut to the nearest outline point that sees it: the outline runs to the
    /// hole, around it, and back along the same cut, so one ring holds both.
    /// </summary>
    public void Bridge(int outer, int hole)
    {
        var m = hole;
        for (var n = _nodes[hole].Next; n != hole; n = _nodes[n].Next)
        {
            ref var c = ref _nodes[n];
            ref var best = ref _nodes[m];
            if (c.X > best.X || (c.X == best.X && c.Y > best.Y))
            {
                m = n;
            }
        }

        _candidates.Clear();
        var node = outer;
        do
        {
            ref var p = ref _nodes[node];
            double dx = p.X - _nodes[m].X, dy = p.Y - _nodes[m].Y;
            _candidates.Add(((dx * dx) + (dy * dy), node));
            node = p.Next;
        }
        while (node != outer);

        _candidates.AsSpan().Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var chosen = _candidates[0].Node;
        foreach (var (_, candidate) in _candidates.AsSpan())
        {
            if (_nodes[candidate].Id == _nodes[m].Id || Visible(candidate, m))
            {
                chosen = candidate;
                break;
            }
        }

        ref var pn = ref _nodes[chosen];
        ref var mn = ref _nodes[m];
        if (pn.Id == mn.Id)
        {
            // The hole touches the outline here: walk round the hole from this point without a cut.
            var afterP = pn.Next;
            var afterM = mn.Next;
            var beforeM = mn.Prev;
            var copy = _ring.AddCopy(chosen);
            _ring.Link(chosen, afterM);
            _ring.Link(beforeM, copy);
            _ring.Link(copy, afterP);
            _nodes[m].Dead = true;
            return;
        }

        var pNext = pn.Next;
        var mPrev = mn.Prev;
        var m2 = _ring.AddCopy(m);
        var p2 = _ring.AddCopy(chosen);
        _ring.Link(chosen, m);
        _ring.Link(mPrev, m2);
        _ring.Link(m2, p2);
        _ring.Link(p2, pNext);
    }

    /// <summary>Whether the cut from outline node <paramref name="p"/> to hole node <paramref name="m"/> runs inside and crosses nothing.</summary>
    private bool Visible(int p, int m)
    {
        if (!LocallyInside(p, m) || !LocallyInside(m, p))
        {
            return false;
        }

        ref var a = ref _nodes[p];
        ref var b = ref _nodes[m];
        for (var q = 0; q < _nodes.Count; q++)
        {
            ref var c = ref _nodes[q];
            if (c.Dead)
            {
                continue;
            }

            ref var d = ref _nodes[c.Next];
            if (c.Id == a.Id || c.Id == b.Id || d.Id == a.Id || d.Id == b.Id)
            {
                continue;
            }

            if (Touch(a, b, c, d))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="to"/> lies inside the corner at <paramref name="at"/> (the filled side is on the left of each edge).</summary>
    private bool LocallyInside(int at, int to)
    {
        ref var a = ref _nodes[at];
        ref var before = ref _nodes[a.Prev];
        ref var after = ref _nodes[a.Next];
        ref var b = ref _nodes[to];
        var leftOfIn = Orient(before, a, b) > 0;
        var leftOfOut = Orient(a, after, b) > 0;
        return Orient(before, a, after) >= 0 ? leftOfIn && leftOfOut : leftOfIn || leftOfOut;
    }

    /// <summary>Whether two segments cross or come within the tolerance of each other (a conservative test for cuts).</summary>
    private bool Touch(in RingNode a, in RingNode b, in RingNode c, in RingNode d)
    {
        var ab = Distance(a, b);
        var cd = Distance(c, d);
        if (ab <= 0 || cd <= 0)
        {
            return false;
        }

        var c1 = Orient(a, b, c) / ab;
        var c2 = Orient(a, b, d) / ab;
        if ((c1 > _tolerance && c2 > _tolerance) || (c1 < -_tolerance && c2 < -_tolerance))
        {
            return false;
        }

        var a1 = Orient(c, d, a) / cd;
        var a2 = Orient(c, d, b) / cd;
        if ((a1 > _tolerance && a2 > _tolerance) || (a1 < -_tolerance && a2 < -_tolerance))
        {
            return false;
        }

        if (Math.Abs(c1) <= _tolerance && Math.Abs(c2) <= _tolerance)
        {
            // Along the same line: they touch only if their spans overlap.
            var dx = (b.X - a.X) / ab;
            var dy = (b.Y - a.Y) / ab;
            var t1 = ((c.X - a.X) * dx) + ((c.Y - a.Y) * dy);
            var t2 = ((d.X - a.X) * dx) + ((d.Y - a.Y) * dy);
            return Math.Max(t1, t2) > -_tolerance && Math.Min(t1, t2) < ab + _tolerance;
        }

        return true;
    }
}
