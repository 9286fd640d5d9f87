using System.Numerics;
using System.Runtime.InteropServices;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// One slice of one mesh: sorts the vertices by side of the plane, divides the triangles between the two
/// parts (splitting those that cross), then closes both parts' rims with caps. One run serves cut after cut on
/// its thread (<see cref="Rent"/>), keeping its tables, lists and arrays, so a cut allocates only the meshes it
/// returns.
/// </summary>
internal sealed class SliceRun : IDisposable
{
    [ThreadStatic] private static SliceRun? t_idle;

    private readonly PlanePoints _points = new(Vector3.Zero, Vector3.UnitY, 1f, 1f);
    private readonly Dictionary<long, int> _cutByEdge = [];
    private readonly PooledList<CutPoint> _cuts = new(64);
    private readonly SlicePart _positive = new(0, 1, 0, false, false, false);
    private readonly SlicePart _negative = new(0, 1, 0, false, false, false);
    private readonly CapTriangulator _triangulator;
    private readonly PooledList<int> _loopPoints = new(64);
    private readonly PooledList<int> _loopStarts = new(8);
    private readonly PooledList<int> _loopPath = new(64);
    private readonly PooledList<int> _below = new(192);
    private readonly PooledList<int> _above = new(192);
    private readonly PooledList<(Vector3 Corner, Vector3 Cut)> _nearEnds = new(64);
    private readonly HashSet<Vector3> _nearSnapped = [];
    private Mesh _mesh = null!;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector4[] _colors = [];
    private bool _hasNormals;
    private bool _hasUvs;
    private bool _hasColors;
    private Vector3 _normal;
    private int _capSubMesh;
    private float[] _distance = [];
    private sbyte[] _side = [];
    private int[] _weldOfSource = [];
    private int[] _capCorner = [];
    private int _subMeshes;
    private int _positiveCount;
    private int _negativeCount;
    private int _onPlaneCount;

    public SliceRun() => _triangulator = new CapTriangulator(_points);

    /// <summary>This thread's idle run, or a new one while that is busy; hand it back with <see cref="Return"/>.</summary>
    public static SliceRun Rent()
    {
        var run = t_idle;
        if (run is null)
        {
            return new SliceRun();
        }

        t_idle = null;
        return run;
    }

    /// <summary>Keeps <paramref name="run"/> for this thread's next cut, dropping what it held of the last one.</summary>
    public static void Return(SliceRun run)
    {
        run.Forget();
        if (t_idle is null)
        {
            t_idle = run;
        }
        else
        {
            run.Dispose();
        }
    }

    /// <summary>Sets the run up for one slice, as if it were new.</summary>
    public void Begin(Mesh mesh, Vector3 point, Vector3 unitNormal, float relativeTolerance, int capSubMesh)
    {
        _mesh = mesh;
        _vertices = mesh.Vertices;
        var count = _vertices.Length;
        _normals = mesh.Normals;
        _uvs = mesh.Uvs;
        _colors = mesh.Colors;
        _hasNormals = _normals.Length == count;
        _hasUvs = _uvs.Length == count;
        _hasColors = _colors.Length == count;
        _normal = unitNormal;
        _capSubMesh = capSubMesh;
        _positiveCount = 0;
        _negativeCount = 0;
        _onPlaneCount = 0;
        _cutByEdge.Clear();
        _cuts.Clear();

        // The tolerance follows the mesh's size, and never drops below what floats can tell apart out where it sits.
        var bounds = mesh.Bounds;
        var size = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        var reach = Vector3.Max(Vector3.Abs(bounds.Min), Vector3.Abs(bounds.Max));
        var far = MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
        var resolution = MathF.Max(1e-6f * MathF.Max(far, size), 1e-12f);
        var tolerance = MathF.Max(relativeTolerance * size, MathF.Max(1e-6f * far, 1e-9f));

        Fit(ref _distance, count);
        Fit(ref _side, count);
        Fit(ref _weldOfSource, count);
        for (var i = 0; i < count; i++)
        {
            // Measured from the point, which sits near the mesh, so big coordinates cancel before the product.
            var d = Vector3.Dot(unitNormal, _vertices[i] - point);
            _distance[i] = d;
            if (d > tolerance)
            {
                _side[i] = 1;
                _positiveCount++;
            }
            else if (d < -tolerance)
            {
                _side[i] = -1;
                _negativeCount++;
            }
            else
            {
                _side[i] = 0;
                _onPlaneCount++;
            }
        }

        if (_positiveCount > 0 && _negativeCount > 0)
        {
            var (fromPositive, fromNegative) = NearCorners.Snap(mesh, _distance, _side, tolerance, _nearEnds, _nearSnapped);
            _positiveCount -= fromPositive;
            _negativeCount -= fromNegative;
            _onPlaneCount += fromPositive + fromNegative;
        }

        _weldOfSource.AsSpan(0, count).Fill(-1);
        var centre = bounds.Center;
        _points.Reset(centre - (unitNormal * Vector3.Dot(unitNormal, centre - point)), unitNormal, tolerance, MathF.Min(resolution, tolerance));
        _triangulator.Reset();
        _subMeshes = Math.Max(mesh.SubMeshCount, capSubMesh + 1);
    }

    public bool Run(out Mesh? positive, out Mesh? negative)
    {
        positive = null;
        negative = null;

        // Every vertex on one side: the plane misses.
        if (_onPlaneCount == 0 && (_positiveCount == 0 || _negativeCount == 0))
        {
            return false;
        }

        var count = _vertices.Length;
        _positive.Reset(count, _subMeshes, _mesh.TriangleIndexCount, _hasNormals, _hasUvs, _hasColors);
        _negative.Reset(count, _subMeshes, _mesh.TriangleIndexCount, _hasNormals, _hasUvs, _hasColors);
        for (var s = 0; s < _mesh.SubMeshCount; s++)
        {
            var triangles = _mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                Divide(s, triangles[t], triangles[t + 1], triangles[t + 2]);
            }
        }

        if (_positive.TriangleCount == 0 || _negative.TriangleCount == 0)
        {
            return false;
        }

        Cap();
        positive = _positive.ToMesh($"{_mesh.Name} (positive)");
        negative = _negative.ToMesh($"{_mesh.Name} (negative)");
        return true;
    }

    public void Dispose()
    {
        Forget();
        _points.Dispose();
        _cuts.Dispose();
        _positive.Dispose();
        _negative.Dispose();
        _triangulator.Dispose();
        _loopPoints.Dispose();
        _loopStarts.Dispose();
        _loopPath.Dispose();
        _below.Dispose();
        _above.Dispose();
        _nearEnds.Dispose();
    }

    /// <summary>A working array with room for <paramref name="count"/> items, grown to twice the need when short.</summary>
    private static void Fit<T>(ref T[] array, int count)
    {
        if (array.Length < count || array.Length == 0)
        {
            array = new T[Math.Max(count * 2, 16)];
        }
    }

    /// <summary>Lets go of the last source mesh, so an idle run keeps no scene data alive.</summary>
    private void Forget()
    {
        _mesh = null!;
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
    }

    private void Divide(int subMesh, int i0, int i1, int i2)
    {
        int s0 = _side[i0], s1 = _side[i1], s2 = _side[i2];
        var above = s0 > 0 || s1 > 0 || s2 > 0;
        var below = s0 < 0 || s1 < 0 || s2 < 0;
        if (above && below)
        {
            if (s0 == 0)
            {
                SplitThroughCorner(subMesh, i0, i1, i2);
            }
            else if (s1 == 0)
            {
                SplitThroughCorner(subMesh, i1, i2, i0);
            }
            else if (s2 == 0)
            {
                SplitThroughCorner(subMesh, i2, i0, i1);
            }
            else if (s1 == s2)
            {
                SplitOffCorner(subMesh, i0, i1, i2);
            }
            else if (s0 == s2)
            {
                SplitOffCorner(subMesh, i1, i2, i0);
            }
            else
            {
                SplitOffCorner(subMesh, i2, i0, i1);
            }

            return;
        }

        // A face lying in the plane closes the part its front faces away from, as if it were that part's cap.
        var part = above ? _positive : below ? _negative :
            Vector3.Dot(Vector3.Cross(_vertices[i1] - _vertices[i0], _vertices[i2] - _vertices[i0]), _normal) > 0f ? _negative : _positive;
        part.AddTriangle(subMesh, Source(part, i0), Source(part, i1), Source(part, i2));
    }

    /// <summary>The plane runs through corner <paramref name="on"/> and across the opposite edge.</summary>
    private void SplitThroughCorner(int subMesh, int on, int x, int y)
    {
        var cut = CutOf(x, y);
        var px = PartOf(x);
        var py = PartOf(y);
        px.AddTriangle(subMesh, Source(px, on), Source(px, x), Cut(px, cut));
        py.AddTriangle(subMesh, Source(py, on), Cut(py, cut), Source(py, y));
    }

    /// <summary>The plane cuts corner <paramref name="lone"/> off: a triangle on its side, a quad on the other.</summary>
    private void SplitOffCorner(int subMesh, int lone, int x, int y)
    {
        var cx = CutOf(lone, x);
        var cy = CutOf(lone, y);
        var tip = PartOf(lone);
        tip.AddTriangle(subMesh, Source(tip, lone), Cut(tip, cx), Cut(tip, cy));

        var quad = PartOf(x);
        int a = Cut(quad, cx), b = Source(quad, x), c = Source(quad, y), d = Cut(quad, cy);

        // Split the quad along its shorter diagonal, for better shaped triangles.
        if (Vector3.DistanceSquared(_cuts[cx].Position, _vertices[y]) <= Vector3.DistanceSquared(_vertices[x], _cuts[cy].Position))
        {
            quad.AddTriangle(subMesh, a, b, c);
            quad.AddTriangle(subMesh, a, c, d);
        }
        else
        {
            quad.AddTriangle(subMesh, a, b, d);
            quad.AddTriangle(subMesh, b, c, d);
        }
    }

    private SlicePart PartOf(int vertex) => _side[vertex] > 0 ? _positive : _negative;

    private int Source(SlicePart part, int i)
    {
        ref var slot = ref part.FromSource[i];
        if (slot < 0)
        {
            var weld = -1;
            var position = _vertices[i];
            if (_side[i] == 0)
            {
                ref var w = ref _weldOfSource[i];
                if (w < 0)
                {
                    w = _points.Weld(position);
                }

                weld = w;
                position = _points.Position(weld);
            }

            slot = part.AddVertex(
                position,
                _hasNormals ? _normals[i] : default,
                _hasUvs ? _uvs[i] : default,
                _hasColors ? _colors[i] : Vector4.One,
                weld);
        }

        return slot;
    }

    private int Cut(SlicePart part, int cut)
    {
        var map = part.FromCut;
        if (cut >= map.Count)
        {
            map.Resize(cut + 1, -1);
        }

        ref var slot = ref map[cut];
        if (slot < 0)
        {
            ref var c = ref _cuts[cut];
            slot = part.AddVertex(c.Position, c.Normal, c.Uv, c.Color, c.Weld);
        }

        return slot;
    }

    /// <summary>
    /// The cut point on the edge between two vertices on opposite sides. It is always worked out from the
    /// vertex below to the one above, so two triangles that share the edge (even through separate vertices of
    /// a flat-shaded mesh) get exactly the same point.
    /// </summary>
    private int CutOf(int i, int j)
    {
        var key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
        ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(_cutByEdge, key, out var known);
        if (known)
        {
            return id;
        }

        var (a, b) = _side[i] < 0 ? (i, j) : (j, i);
        var t = _distance[a] / (_distance[a] - _distance[b]);
        var weld = _points.Weld(Vector3.Lerp(_vertices[a], _vertices[b], t));
        var normal = Vector3.Zero;
        if (_hasNormals)
        {
            normal = Vector3.Lerp(_normals[a], _normals[b], t);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : _normals[a];
        }

        _cuts.Add(new CutPoint(
            _points.Position(weld),
            normal,
            _hasUvs ? Vector2.Lerp(_uvs[a], _uvs[b], t) : default,
            _hasColors ? Vector4.Lerp(_colors[a], _colors[b], t) : Vector4.One,
            weld));
        id = _cuts.Count - 1;
        return id;
    }

    private void Cap()
    {
        var below = _below;
        below.Clear();
        CapLoops.Build(_negative.Rim, _points.Count, _loopPoints, _loopStarts, _loopPath);
        _triangulator.Triangulate(_loopPoints, _loopStarts, _negative.Rim, below);

        // Counter-clockwise in the plane faces along the normal: right for the part below, reversed for the one above.
        AddCap(_negative, below, _normal, reversed: false);
        if (_positive.Rim.SetEquals(_negative.Rim))
        {
            AddCap(_positive, below, -_normal, reversed: true);
            return;
        }

        var above = _above;
        above.Clear();
        CapLoops.Build(_positive.Rim, _points.Count, _loopPoints, _loopStarts, _loopPath);
        _triangulator.Triangulate(_loopPoints, _loopStarts, _positive.Rim, above);
        AddCap(_positive, above, -_normal, reversed: true);
    }

    private void AddCap(SlicePart part, PooledList<int> triangles, Vector3 normal, bool reversed)
    {
        if (triangles.Count == 0)
        {
            return;
        }

        Fit(ref _capCorner, _points.Count);
        var local = _capCorner;
        local.AsSpan(0, _points.Count).Fill(-1);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var a = Corner(triangles[t]);
            var b = Corner(triangles[t + 1]);
            var c = Corner(triangles[t + 2]);
            if (reversed)
            {
                part.AddCapTriangle(_capSubMesh, a, c, b);
            }
            else
            {
                part.AddCapTriangle(_capSubMesh, a, b, c);
            }
        }

        int Corner(int point)
        {
            ref var slot = ref local[point];
            if (slot < 0)
            {
                // Cap vertices are the cap's own: flat normal, white so the cap material shows as it is, planar uvs.
                slot = part.AddVertex(_points.Position(point), normal, new Vector2((float)_points.X(point), (float)_points.Y(point)), Vector4.One, -1);
            }

            return slot;
        }
    }
}
