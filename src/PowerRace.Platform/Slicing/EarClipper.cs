using static PowerRace.Platform.Slicing.RingNode;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Fills one ring with triangles, fattest ear first. Every corner is kept, collinear ones too, so the cap meets
/// the side faces edge for edge.
/// </summary>
internal sealed class EarClipper : IDisposable
{
    private readonly CapRing _ring;
    private readonly PooledList<RingNode> _nodes;
    private readonly PriorityQueue<(int Node, int Stamp), double> _ears = new();
    private readonly PooledList<(double X, int Node)> _blockers = new(32);
    private double _tolerance;

    public EarClipper(CapRing ring, double tolerance)
    {
        _ring = ring;
        _nodes = ring.Nodes;
        _tolerance = tolerance;
    }

    /// <summary>Within this distance points count as one; set again when the clipper serves another cut.</summary>
    public double Tolerance
    {
        get => _tolerance;
        set => _tolerance = value;
    }

    public void Dispose() => _blockers.Dispose();

    /// <summary>
    /// Ear clipping, fattest ear first: an ear is a corner turning left whose triangle holds no other point, and
    /// of all ears the one standing tallest for its longest side goes next, so a run of nearly collinear rim
    /// points is joined to points across the cap rather than to each other. When no ear is left the test relaxes
    /// step by step, so even a badly shaped ring ends.
    /// </summary>
    public void Clip(int start, PooledList<int> triangles)
    {
        var count = 0;
        var node = start;
        do
        {
            count++;
            node = _nodes[node].Next;
        }
        while (node != start);

        // Only a corner that turns right (or hardly at all) can stand in an ear, and clipping never makes more.
        _blockers.Clear();
        do
        {
            ref var n = ref _nodes[node];
            var span = Distance(_nodes[n.Prev], _nodes[n.Next]);
            if (Orient(_nodes[n.Prev], n, _nodes[n.Next]) <= _tolerance * span)
            {
                _blockers.Add((n.X, node));
            }

            node = n.Next;
        }
        while (node != start);

        // Sorted along x, so an ear looks only at those within its own span of x.
        _blockers.AsSpan().Sort(static (p, q) => p.X.CompareTo(q.X));

        _ears.Clear();
        var strictness = 0;
        Consider(start, count, strictness);
        while (count > 3)
        {
            if (_ears.TryDequeue(out var ear, out _))
            {
                ref var tip = ref _nodes[ear.Node];
                if (tip.Dead || tip.Stamp != ear.Stamp)
                {
                    continue;
                }

                var prev = tip.Prev;
                var next = tip.Next;
                _ring.Emit(prev, ear.Node, next, triangles);
                _ring.Link(prev, next);
                tip.Dead = true;
                start = prev;
                count--;

                // Only the two corners beside the ear changed, so only they are weighed again; after a loosened
                // test every corner is, so no loosely judged ear outlives the moment it was needed.
                if (strictness == 0)
                {
                    Weigh(prev, 0);
                    Weigh(next, 0);
                }
                else
                {
                    strictness = 0;
                    Consider(start, count, 0);
                }

                continue;
            }

            // None left: points that blocked ears may be gone by now, so look again, then with a looser test.
            var found = false;
            for (; strictness <= 3 && !found; strictness++)
            {
                found = Consider(start, count, strictness);
            }

            if (!found)
            {
                break;
            }

            strictness--;
        }

        // What is left has no area to speak of (the last three corners nearly in line, say). It is still filled,
        // so every rim edge stays closed; the flips then trade such flat triangles for their neighbours' shape.
        var first = start;
        for (var n = _nodes[first].Next; _nodes[n].Next != first; n = _nodes[n].Next)
        {
            if (_ring.Distinct(first, n, _nodes[n].Next))
            {
                _ring.Emit(first, n, _nodes[n].Next, triangles);
            }
        }
    }

    /// <summary>Weighs every corner of the ring as an ear; whether any is one.</summary>
    private bool Consider(int start, int count, int strictness)
    {
        var found = false;
        var node = start;
        for (var i = 0; i < count; i++)
        {
            found |= Weigh(node, strictness);
            node = _nodes[node].Next;
        }

        return found;
    }

    /// <summary>Queues the corner if it is an ear, by how fat its triangle is; an earlier entry for it lapses.</summary>
    private bool Weigh(int node, int strictness)
    {
        ref var n = ref _nodes[node];
        n.Stamp++;
        if (!IsEar(node, strictness, out var fatness))
        {
            return false;
        }

        _ears.Enqueue((node, n.Stamp), -fatness);
        return true;
    }

    /// <summary>
    /// Strictness 0: a clean ear, its tip clear of the cut, no point in it or near the cut. 1: not flat, no point
    /// inside it. 2: any left turn with no point inside. 3: any left turn.
    /// </summary>
    private bool IsEar(int node, int strictness, out double fatness)
    {
        fatness = 0;
        ref var b = ref _nodes[node];
        ref var a = ref _nodes[b.Prev];
        ref var c = ref _nodes[b.Next];
        if (!_ring.Distinct(b.Prev, node, b.Next))
        {
            return false;
        }

        var ac = Distance(a, c);
        var turn = Orient(a, b, c);
        if (turn <= 0 || ac <= 0)
        {
            return false;
        }

        var ab = Distance(a, b);
        var bc = Distance(b, c);
        var longest = Math.Max(ac, Math.Max(ab, bc));

        // Height over the longest side, as a share of that side.
        fatness = turn / (longest * longest);
        if ((strictness == 0 && turn / ac <= _tolerance) || (strictness == 1 && turn <= CapTriangulator.FlatShare * 10 * longest * longest))
        {
            return false;
        }

        if (strictness == 3)
        {
            return true;
        }

        // A point exactly on the triangle blocks it; at strictness 0 so does one near the new edge a-c.
        var reach = strictness == 0 ? _tolerance : 0;
        var minX = Math.Min(a.X, Math.Min(b.X, c.X)) - reach;
        var maxX = Math.Max(a.X, Math.Max(b.X, c.X)) + reach;
        var minY = Math.Min(a.Y, Math.Min(b.Y, c.Y)) - reach;
        var maxY = Math.Max(a.Y, Math.Max(b.Y, c.Y)) + reach;
        var inside = strictness == 0 ? 0 : _tolerance;
        var blockers = _blockers.AsSpan();
        for (var i = FirstAtOrAfter(blockers, minX); i < blockers.Length && blockers[i].X <= maxX; i++)
        {
            ref var p = ref _nodes[blockers[i].Node];
            if (p.Dead || p.Y < minY || p.Y > maxY || p.Id == a.Id || p.Id == b.Id || p.Id == c.Id)
            {
                continue;
            }

            // Signed distances to the three edges, inward positive.
            var toCut = Orient(c, a, p) / ac;
            if (Orient(a, b, p) / ab >= inside && Orient(b, c, p) / bc >= inside && toCut >= inside)
            {
                return false;
            }

            if (strictness == 0 && Math.Abs(toCut) <= _tolerance && NearSegment(a, c, ac, p))
            {
                return false;
            }
        }

        return true;
    }

    private static int FirstAtOrAfter(ReadOnlySpan<(double X, int Node)> sorted, double x)
    {
        int low = 0, high = sorted.Length;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (sorted[mid].X < x)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    /// <summary>Whether p, already near the line through a and c, lies within the tolerance of the segment itself.</summary>
    private bool NearSegment(in RingNode a, in RingNode c, double length, in RingNode p)
    {
        var along = (((p.X - a.X) * (c.X - a.X)) + ((p.Y - a.Y) * (c.Y - a.Y))) / length;
        return along >= -_tolerance && along <= length + _tolerance;
    }
}
