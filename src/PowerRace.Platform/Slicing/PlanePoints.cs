using System.Numerics;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// The points of a cut that lie on the plane, welded within a tolerance so the cut edges of neighbouring
/// triangles meet in one vertex, with their coordinates in the plane for the cap. One instance serves cut after
/// cut (<see cref="Reset"/>), so its table and lists keep their room.
/// </summary>
internal sealed class PlanePoints : IDisposable
{
    private Vector3 _origin;
    private Vector3 _u;
    private Vector3 _v;
    private double _cell;
    private readonly Dictionary<(long, long), int> _cells = [];
    private readonly PooledList<Vector3> _positions = new(64);
    private readonly PooledList<double> _x = new(64);
    private readonly PooledList<double> _y = new(64);
    private readonly PooledList<int> _nextInCell = new(64);

    /// <param name="origin">A point on the plane near the mesh, so plane coordinates stay small.</param>
    /// <param name="normal">The plane's unit normal.</param>
    /// <param name="tolerance">Points closer than this become one.</param>
    /// <param name="resolution">How far float rounding may move a point: the noise in its plane coordinates.</param>
    public PlanePoints(Vector3 origin, Vector3 normal, float tolerance, float resolution) => Reset(origin, normal, tolerance, resolution);

    /// <summary>Forgets every point and takes a new plane, as a fresh instance would.</summary>
    public void Reset(Vector3 origin, Vector3 normal, float tolerance, float resolution)
    {
        _cells.Clear();
        _positions.Clear();
        _x.Clear();
        _y.Clear();
        _nextInCell.Clear();
        _origin = origin;
        Tolerance = tolerance;
        Resolution = resolution;
        _cell = tolerance;

        // u × v = normal, so a polygon counter-clockwise in (x, y) faces along the normal.
        var helper = MathF.Abs(normal.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        _u = Vector3.Normalize(Vector3.Cross(helper, normal));
        _v = Vector3.Cross(normal, _u);
    }

    public float Tolerance { get; private set; }

    /// <summary>The noise in the plane coordinates; no larger than <see cref="Tolerance"/>.</summary>
    public float Resolution { get; private set; }

    public int Count => _positions.Count;

    public Vector3 Position(int id) => _positions[id];

    public double X(int id) => _x[id];

    public double Y(int id) => _y[id];

    /// <summary>The id of the point within the tolerance of <paramref name="p"/>, adding it when there is none.</summary>
    public int Weld(Vector3 p)
    {
        var d = p - _origin;
        var x = (double)Vector3.Dot(d, _u);
        var y = (double)Vector3.Dot(d, _v);
        var cx = (long)Math.Floor(x / _cell);
        var cy = (long)Math.Floor(y / _cell);
        var tolerance2 = (double)Tolerance * Tolerance;
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                if (!_cells.TryGetValue((cx + i, cy + j), out var id))
                {
                    continue;
                }

                for (; id >= 0; id = _nextInCell[id])
                {
                    var dx = _x[id] - x;
                    var dy = _y[id] - y;
                    if ((dx * dx) + (dy * dy) <= tolerance2)
                    {
                        return id;
                    }
                }
            }
        }

        var added = _positions.Count;
        _positions.Add(p);
        _x.Add(x);
        _y.Add(y);
        ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_cells, (cx, cy), out var existed);
        _nextInCell.Add(existed ? head : -1);
        head = added;
        return added;
    }

    public void Dispose()
    {
        _positions.Dispose();
        _x.Dispose();
        _y.Dispose();
        _nextInCell.Dispose();
    }
}
