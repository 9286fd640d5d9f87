namespace PowerRace.Platform.Slicing;

/// <summary>
/// Trades the slivers of a clipped cap for fatter triangles: inner edges are flipped towards a constrained
/// Delaunay triangulation, which keeps the rim.
/// </summary>
internal sealed class EdgeFlipper : IDisposable
{
    /// <summary>Only an edge beside a triangle thinner than this (same measure as the flat share) is flipped for shape.</summary>
    private const double ThinShare = 1e-3;

    private readonly PlanePoints _points;
    private readonly PooledList<int> _opposite = new(192);
    private readonly PooledList<int> _flips = new(192);
    private readonly Dictionary<long, int> _halfEdges = [];

    public EdgeFlipper(PlanePoints points) => _points = points;

    public void Dispose()
    {
        _opposite.Dispose();
        _flips.Dispose();
    }

    /// <summary>
    /// Edge flips: an inner edge beside a flat triangle, or beside a thin one with the far corner inside the circle
    /// through the near triangle (Lawson's test), is swapped for the other diagonal of their quad, until none is
    /// left. Rim edges are never flipped.
    /// </summary>
    public void Flip(PooledList<int> triangles, HashSet<long> rim)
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
        var flat = CapTriangulator.FlatShare * span;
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
}
