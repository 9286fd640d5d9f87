using System.Buffers;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Fills the loops of a cut with triangles in the plane: loops inside an odd number of others are holes of
/// the loop just around them, bridged into it, and each outline with its holes is ear-clipped. Every loop
/// point is kept, collinear ones too, so the cap meets the side faces edge for edge. Ears go fattest first,
/// and the inner edges are then flipped towards a constrained Delaunay triangulation, which keeps the rim and
/// trades slivers for the fattest triangles it allows.
/// </summary>
internal sealed class CapTriangulator : IDisposable
{
    /// <summary>A triangle whose doubled area is below this share of its quad's longest side squared counts as flat.</summary>
    private const double FlatShare = 1e-6;

    /// <summary>Only an edge beside a triangle thinner than this (same measure) is flipped for shape.</summary>
    private const double ThinShare = 1e-3;

    private readonly PlanePoints _points;
    private readonly double _tolerance;
    private readonly PooledList<Node> _nodes = new(128);
    private readonly PooledList<(double Distance, int Node)> _candidates = new(64);
    private readonly PooledList<(double X, int Ring)> _holes = new(8);
    private readonly PooledList<long> _contains = new(8);
    private readonly PooledList<int> _opposite = new(192);
    private readonly PooledList<int> _flips = new(192);
    private readonly Dictionary<long, int> _halfEdges = [];
    private readonly PriorityQueue<(int Node, int Stamp), double> _ears = new();
    private readonly PooledList<(double X, int Node)> _blockers = new(32);

    public CapTriangulator(PlanePoints points)
    {
        _points = points;
        _tolerance = points.Tolerance;
    }

    /// <summary>Appends the cap's triangles (point ids, counter-clockwise in the plane) to <paramref name="triangles"/>.</summary>
    public void Triangulate(PooledList<int> loopPoints, PooledList<int> loopStarts, HashSet<long> rim, PooledList<int> triangles)
    {
        var loops = loopStarts.Count - 1;
        if (loops <= 0)
        {
            return;
        }

        var pool = ArrayPool<double>.Shared;
        var area = pool.Rent(loops);
        var box = pool.Rent(loops * 4);
        var depth = ArrayPool<int>.Shared.Rent(loops);
        var parent = ArrayPool<int>.Shared.Rent(loops);
        var mark = ArrayPool<int>.Shared.Rent(_points.Count);
        try
        {
            Measure(loopPoints, loopStarts, area, box);
            FindNesting(loopPoints, loopStarts, area, box, depth, parent, mark);
            for (var outer = 0; outer < loops; outer++)
            {
                if (double.IsNaN(area[outer]) || depth[outer] % 2 != 0)
                {
                    continue;
                }

                _nodes.Clear();
                var start = AddRing(loopPoints, loopStarts, outer, clockwise: false, area[outer]);
                _holes.Clear();
                for (var hole = 0; hole < loops; hole++)
                {
                    if (parent[hole] == outer && !double.IsNaN(area[hole]))
                    {
                        var first = AddRing(loopPoints, loopStarts, hole, clockwise: true, area[hole]);
                        _holes.Add((box[(hole * 4) + 2], first));
                    }
                }

                // Rightmost holes first, so earlier bridges tend not to stand in the way of later ones.
                _holes.AsSpan().Sort(static (a, b) => b.X.CompareTo(a.X));
                foreach (var (_, first) in _holes.AsSpan())
                {
                    Bridge(start, first);
                }

                Clip(start, triangles);
            }

            Flip(triangles, rim);
        }
        finally
        {
            pool.Return(area);
            pool.Return(box);
            ArrayPool<int>.Shared.Return(depth);
            ArrayPool<int>.Shared.Return(parent);
            ArrayPool<int>.Shared.Return(mark);
        }
    }

    public void Dispose()
    {
        _nodes.Dispose();
        _candidates.Dispose();
        _holes.Dispose();
        _contains.Dispose();
        _opposite.Dispose();
        _flips.Dispose();
        _blockers.Dispose();
    }

    private static double Orient(in Node a, in Node b, in Node c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>Signed area and box (min x, min y, max x, max y) of each loop; NaN area marks a loop too flat to fill.</summary>
    private void Measure(PooledList<int> loopPoints, PooledList<int> loopStarts, double[] area, double[] box)
    {
        for (var l = 0; l + 1 < loopStarts.Count; l++)
        {
            var from = loopStarts[l];
            var to = loopStarts[l + 1];
            double sum = 0, perimeter = 0;
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (var i = from; i < to; i++)
            {
                var a = loopPoints[i];
                var b = loopPoints[i + 1 < to ? i + 1 : from];
                double ax = _points.X(a), ay = _points.Y(a), bx = _points.X(b), by = _points.Y(b);
                sum += (ax * by) - (bx * ay);
                perimeter += Math.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));
                minX = Math.Min(minX, ax);
                minY = Math.Min(minY, ay);
                maxX = Math.Max(maxX, ax);
                maxY = Math.Max(maxY, ay);
            }

            // Only a loop whose area float noise could make has no winding to trust. One a few tolerances across
            // (a corner cut off just beyond the tolerance) is small, not thin: its points were welded apart.
            var signed = sum / 2;
            area[l] = to - from < 3 || Math.Abs(signed) <= _points.Resolution * perimeter ? double.NaN : signed;
            box[l * 4] = minX;
            box[(l * 4) + 1] = minY;
            box[(l * 4) + 2] = maxX;
            box[(l * 4) + 3] = maxY;
        }
    }

    /// <summary>How many loops hold each loop (even: an outline, odd: a hole), and each hole's nearest holder.</summary>
    private void FindNesting(PooledList<int> loopPoints, PooledList<int> loopStarts, double[] area, double[] box, int[] depth, int[] parent, int[] mark)
    {
        var loops = loopStarts.Count - 1;
        depth.AsSpan(0, loops).Clear();
        parent.AsSpan(0, loops).Fill(-1);
        mark.AsSpan(0, _points.Count).Fill(-1);
        _contains.Clear();
        for (var holder = 0; holder < loops; holder++)
        {
            if (double.IsNaN(area[holder]))
            {
                continue;
            }

            for (var i = loopStarts[holder]; i < loopStarts[holder + 1]; i++)
            {
                mark[loopPoints[i]] = holder;
            }

            for (var inner = 0; inner < loops; inner++)
            {
                if (inner == holder || double.IsNaN(area[inner]) || Math.Abs(area[inner]) > Math.Abs(area[holder]) ||
                    box[inner * 4] < box[holder * 4] || box[(inner * 4) + 1] < box[(holder * 4) + 1] ||
                    box[(inner * 4) + 2] > box[(holder * 4) + 2] || box[(inner * 4) + 3] > box[(holder * 4) + 3])
                {
                    continue;
                }

                // Any point of the inner loop that the holder does not share tells inside from outside.
                var probe = -1;
                for (var i = loopStarts[inner]; i < loopStarts[inner + 1]; i++)
                {
                    if (mark[loopPoints[i]] != holder)
                    {
                        probe = loopPoints[i];
                        break;
                    }
                }

                if (probe >= 0 && Inside(loopPoints, loopStarts[holder], loopStarts[holder + 1], _points.X(probe), _points.Y(probe)))
                {
                    depth[inner]++;
                    _contains.Add(((long)holder << 32) | (uint)inner);
                }
            }
        }

        foreach (var pair in _contains.AsSpan())
        {
            var holder = (int)(pair >> 32);
            var inner = (int)(pair & 0xffffffff);
            if (depth[inner] % 2 == 1 && depth[holder] == depth[inner] - 1 &&
                (parent[inner] < 0 || Math.Abs(area[holder]) < Math.Abs(area[parent[inner]])))
            {
                parent[inner] = holder;
            }
        }
    }

    private bool Inside(PooledList<int> loopPoints, int from, int to, double x, double y)
    {
        var inside = false;
        for (int i = from, j = to - 1; i < to; j = i++)
        {
            double xi = _points.X(loopPoints[i]), yi = _points.Y(loopPoints[i]);
            double xj = _points.X(loopPoints[j]), yj = _points.Y(loopPoints[j]);
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Adds a loop as a ring of nodes turning the asked way and returns its first node.</summary>
    private int AddRing(PooledList<int> loopPoints, PooledList<int> loopStarts, int loop, bool clockwise, double signedArea)
    {
        var from = loopStarts[loop];
        var count = loopStarts[loop + 1] - from;
        var reverse = (signedArea < 0) != clockwise;
        var first = _nodes.Count;
        for (var k = 0; k < count; k++)
        {
            var id = loopPoints[from + (reverse ? count - 1 - k : k)];
            _nodes.Add(new Node
            {
                Id = id,
                X = _points.X(id),
                Y = _points.Y(id),
                Prev = first + ((k + count - 1) % count),
                Next = first + ((k + 1) % count),
            });
        }

        return first;
    }

    /// <summary>
    /// Joins a hole into the outline by a cut to the nearest outline point that sees it: the outline runs to the
    /// hole, around it, and back along the same cut, so one ring holds both.
    /// </summary>
    private void Bridge(int outer, int hole)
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
            var copy = AddCopy(chosen);
            _nodes[chosen].Next = afterM;
            _nodes[afterM].Prev = chosen;
            _nodes[beforeM].Next = copy;
            _nodes[copy].Prev = beforeM;
            _nodes[copy].Next = afterP;
            _nodes[afterP].Prev = copy;
            _nodes[m].Dead = true;
            return;
        }

        var pNext = pn.Next;
        var mPrev = mn.Prev;
        var m2 = AddCopy(m);
        var p2 = AddCopy(chosen);
        _nodes[chosen].Next = m;
        _nodes[m].Prev = chosen;
        _nodes[mPrev].Next = m2;
        _nodes[m2].Prev = mPrev;
        _nodes[m2].Next = p2;
        _nodes[p2].Prev = m2;
        _nodes[p2].Next = pNext;
        _nodes[pNext].Prev = p2;
    }

    private int AddCopy(int node)
    {
        var copy = _nodes[node];
        _nodes.Add(copy);
        return _nodes.Count - 1;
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
    private bool Touch(in Node a, in Node b, in Node c, in Node d)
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

    private static double Distance(in Node a, in Node b) => Math.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)));

    /// <summary>
    /// Ear clipping, fattest ear first: an ear is a corner turning left whose triangle holds no other point, and
    /// of all ears the one standing tallest for its longest side goes next, so a run of nearly collinear rim
    /// points is joined to points across the cap rather than to each other. When no ear is left the test relaxes
    /// step by step, so even a badly shaped ring ends.
    /// </summary>
    private void Clip(int start, PooledList<int> triangles)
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
                Emit(prev, ear.Node, next, triangles);
                _nodes[prev].Next = next;
                _nodes[next].Prev = prev;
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
            if (Distinct(first, n, _nodes[n].Next))
            {
                Emit(first, n, _nodes[n].Next, triangles);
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
    /// Edge flips: an inner edge beside a flat triangle, or beside a thin one with the far corner inside the circle
    /// through the near triangle (Lawson's test), is swapped for the other diagonal of their quad, until none is
    /// left. Rim edges are never flipped.
    /// </summary>
    private void Flip(PooledList<int> triangles, HashSet<long> rim)
    {
        var count = triangles.Count;
        _opposite.Clear();
        _opposite.Resize(count, -1);
        _halfEdges.Clear();
        for (var e = 0; e < count; e++)
        {
            var key = EdgeKey(triangles[e], triangles[Next(e)]);
            if (rim.Contains(key))
            {
                continue;
            }

            if (_halfEdges.Remove(key, out var other))
            {
                _opposite[e] = other;
                _opposite[other] = e;
            }
            else
            {
                _halfEdges.Add(key, e);
            }
        }

        // Only edges beside thin triangles can want a flip; fat ones are left as clipped.
        _flips.Clear();
        for (var e = 0; e < count; e++)
        {
            var f = _opposite[e];
            if (f > e && (IsThin(triangles, e - (e % 3)) || IsThin(triangles, f - (f % 3))))
            {
                _flips.Add(e);
            }
        }

        // Flat triangles only ever go away and Lawson flips only fatten, so this ends; the bound guards against float noise.
        var budget = (count * 4) + 64;
        while (_flips.Count > 0 && budget-- > 0)
        {
            var e = _flips[_flips.Count - 1];
            _flips.Resize(_flips.Count - 1, 0);
            var f = _opposite[e];
            if (f < 0)
            {
                continue;
            }

            // Edge a-b with c beyond it on one side (triangle a b c) and d on the other (triangle b a d).
            int e1 = Next(e), e2 = Next(e1), f1 = Next(f), f2 = Next(f1);
            int a = triangles[e], b = triangles[e1], c = triangles[e2], d = triangles[f2];
            if (c == d || !ShouldFlip(a, b, c, d))
            {
                continue;
            }

            // Becomes triangles c a d (in e's slots) and d b c (in f's slots).
            var te = e - (e % 3);
            var tf = f - (f % 3);
            int oca = _opposite[e2], obc = _opposite[e1], oad = _opposite[f1], odb = _opposite[f2];
            triangles[te] = c;
            triangles[te + 1] = a;
            triangles[te + 2] = d;
            triangles[tf] = d;
            triangles[tf + 1] = b;
            triangles[tf + 2] = c;
            Link(te, oca);
            Link(te + 1, oad);
            Link(te + 2, tf + 2);
            Link(tf, odb);
            Link(tf + 1, obc);
            _flips.Add(te);
            _flips.Add(te + 1);
            _flips.Add(tf);
            _flips.Add(tf + 1);
        }

        void Link(int x, int y)
        {
            _opposite[x] = y;
            if (y >= 0)
            {
                _opposite[y] = x;
            }
        }
    }

    private static double Square(double x, double y) => (x * x) + (y * y);

    private bool IsThin(PooledList<int> triangles, int t)
    {
        int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
        double ax = _points.X(a), ay = _points.Y(a), bx = _points.X(b), by = _points.Y(b), cx = _points.X(c), cy = _points.Y(c);
        var span = Math.Max(Square(ax - bx, ay - by), Math.Max(Square(bx - cx, by - cy), Square(cx - ax, cy - ay)));
        return (((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax))) <= ThinShare * span;
    }

    private static int Next(int halfEdge) => halfEdge % 3 == 2 ? halfEdge - 2 : halfEdge + 1;

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Whether the quad's other diagonal makes two triangles turning left and either triangle a b c or b a d is
    /// flat (or folded over), or one of them is thin and d lies clearly inside the circle through a, b, c.
    /// </summary>
    private bool ShouldFlip(int a, int b, int c, int d)
    {
        double ax = _points.X(a), ay = _points.Y(a), bx = _points.X(b), by = _points.Y(b);
        double cx = _points.X(c), cy = _points.Y(c), dx = _points.X(d), dy = _points.Y(d);
        var left1 = ((dx - ax) * (cy - ay)) - ((dy - ay) * (cx - ax));
        var left2 = ((bx - dx) * (cy - dy)) - ((by - dy) * (cx - dx));
        var span = Math.Max(Math.Max(Square(ax - bx, ay - by), Square(cx - dx, cy - dy)), Math.Max(Square(ax - cx, ay - cy), Square(bx - dx, by - dy)));

        // Never make a flat triangle, so flat ones only ever go away and the flips come to an end.
        var flat = FlatShare * span;
        if (left1 <= flat || left2 <= flat)
        {
            return false;
        }

        var near = ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));
        var far = ((ax - bx) * (dy - by)) - ((ay - by) * (dx - bx));
        if (near <= flat || far <= flat)
        {
            return true;
        }

        // Fat enough on both sides: leave it, the cap only needs its slivers gone.
        var thin = ThinShare * span;
        if (near > thin && far > thin)
        {
            return false;
        }

        double adx = ax - dx, ady = ay - dy, bdx = bx - dx, bdy = by - dy, cdx = cx - dx, cdy = cy - dy;
        var ad = (adx * adx) + (ady * ady);
        var bd = (bdx * bdx) + (bdy * bdy);
        var cd = (cdx * cdx) + (cdy * cdy);
        var det = (adx * ((bdy * cd) - (bd * cdy))) - (ady * ((bdx * cd) - (bd * cdx))) + (ad * ((bdx * cdy) - (bdy * cdx)));

        // Points on one circle (a grid's corners) stay as they are rather than flip back and forth.
        var scale = Math.Max(ad, Math.Max(bd, cd));
        return det > 1e-9 * scale * scale;
    }

    private bool Distinct(int a, int b, int c)
    {
        int ia = _nodes[a].Id, ib = _nodes[b].Id, ic = _nodes[c].Id;
        return ia != ib && ib != ic && ia != ic;
    }

    private void Emit(int a, int b, int c, PooledList<int> triangles)
    {
        triangles.Add(_nodes[a].Id);
        triangles.Add(_nodes[b].Id);
        triangles.Add(_nodes[c].Id);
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
        if (!Distinct(b.Prev, node, b.Next))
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
        if ((strictness == 0 && turn / ac <= _tolerance) || (strictness == 1 && turn <= FlatShare * 10 * longest * longest))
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
    private bool NearSegment(in Node a, in Node c, double length, in Node p)
    {
        var along = (((p.X - a.X) * (c.X - a.X)) + ((p.Y - a.Y) * (c.Y - a.Y))) / length;
        return along >= -_tolerance && along <= length + _tolerance;
    }

    private struct Node
    {
        public int Id;
        public double X;
        public double Y;
        public int Prev;
        public int Next;
        public bool Dead;

        /// <summary>Rises whenever the corner's ear is weighed again, so older queue entries for it are ignored.</summary>
        public int Stamp;
    }
}
