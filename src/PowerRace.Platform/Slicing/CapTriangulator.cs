using System.Buffers;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Fills the loops of a cut with triangles in the plane: loops inside an odd number of others are holes of
/// the loop just around them (<see cref="LoopNesting"/>), bridged into it (<see cref="HoleBridge"/>), and each
/// outline with its holes is ear-clipped (<see cref="EarClipper"/>). The inner edges are then flipped towards a
/// constrained Delaunay triangulation (<see cref="EdgeFlipper"/>), which keeps the rim and trades slivers for
/// the fattest triangles it allows.
/// </summary>
internal sealed class CapTriangulator : IDisposable
{
    /// <summary>A triangle whose doubled area is below this share of its quad's longest side squared counts as flat.</summary>
    internal const double FlatShare = 1e-6;

    private readonly PlanePoints _points;
    private readonly LoopNesting _nesting;
    private readonly CapRing _ring;
    private readonly HoleBridge _bridge;
    private readonly EarClipper _clipper;
    private readonly EdgeFlipper _flipper;
    private readonly PooledList<(double X, int Ring)> _holes = new(8);

    public CapTriangulator(PlanePoints points)
    {
        _points = points;
        _nesting = new LoopNesting(points);
        _ring = new CapRing(points);
        _bridge = new HoleBridge(_ring, points.Tolerance);
        _clipper = new EarClipper(_ring, points.Tolerance);
        _flipper = new EdgeFlipper(points);
    }

    /// <summary>Takes up the tolerance of the points' current plane, after they were reset for another cut.</summary>
    public void Reset()
    {
        _bridge.Tolerance = _points.Tolerance;
        _clipper.Tolerance = _points.Tolerance;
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
            _nesting.Measure(loopPoints, loopStarts, area, box);
            _nesting.FindNesting(loopPoints, loopStarts, area, box, depth, parent, mark);
            for (var outer = 0; outer < loops; outer++)
            {
                if (double.IsNaN(area[outer]) || depth[outer] % 2 != 0)
                {
                    continue;
                }

                _ring.Clear();
                var start = _ring.AddRing(loopPoints, loopStarts, outer, clockwise: false, area[outer]);
                _holes.Clear();
                for (var hole = 0; hole < loops; hole++)
                {
                    if (parent[hole] == outer && !double.IsNaN(area[hole]))
                    {
                        var first = _ring.AddRing(loopPoints, loopStarts, hole, clockwise: true, area[hole]);
                        _holes.Add((box[(hole * 4) + 2], first));
                    }
                }

                // Rightmost holes first, so earlier bridges tend not to stand in the way of later ones.
                _holes.AsSpan().Sort(static (a, b) => b.X.CompareTo(a.X));
                foreach (var (_, first) in _holes.AsSpan())
                {
                    _bridge.Bridge(start, first);
                }

                _clipper.Clip(start, triangles);
            }

            _flipper.Flip(triangles, rim);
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
        _nesting.Dispose();
        _ring.Dispose();
        _bridge.Dispose();
        _clipper.Dispose();
        _flipper.Dispose();
        _holes.Dispose();
    }
}
