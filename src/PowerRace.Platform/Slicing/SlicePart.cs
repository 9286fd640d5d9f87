using System.Buffers;
using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// One side of a cut while it is built: its vertices and triangles, which source vertices and cut points it
/// already holds, and the edges it has on the plane, kept only while one triangle walks them, so what
/// remains is the open rim the cap must close. One instance serves cut after cut (<see cref="Reset"/>), so its
/// lists keep their room.
/// </summary>
internal sealed class SlicePart : IDisposable
{
    private readonly PooledList<Vector3> _positions;
    private readonly PooledList<Vector3> _normals;
    private readonly PooledList<Vector2> _uvs;
    private readonly PooledList<Vector4> _colors;
    private readonly PooledList<int> _weld;
    private PooledList<int>[] _subMeshes = [];
    private int _subMeshCount;
    private bool _hasNormals;
    private bool _hasUvs;
    private bool _hasColors;
    private int[] _fromSource = [];

    public PooledList<int> FromCut { get; } = new(64);

    /// <param name="normals">Whether the source has normals to carry (otherwise they are worked out at the end).</param>
    /// <param name="uvs">Whether the source has texture coordinates to carry.</param>
    /// <param name="colors">Whether the source has vertex colours to carry.</param>
    public SlicePart(int sourceVertices, int subMeshCount, int triangleIndexes, bool normals, bool uvs, bool colors)
    {
        var guess = (sourceVertices / 2) + 64;
        _positions = new(guess);
        _normals = new(guess);
        _uvs = new(uvs ? guess : 4);
        _colors = new(colors ? guess : 4);
        _weld = new(guess);
        Reset(sourceVertices, subMeshCount, triangleIndexes, normals, uvs, colors);
    }

    /// <summary>Empties the part for another cut, as a fresh instance with these arguments would be.</summary>
    public void Reset(int sourceVertices, int subMeshCount, int triangleIndexes, bool normals, bool uvs, bool colors)
    {
        _hasNormals = normals;
        _hasUvs = uvs;
        _hasColors = colors;
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _weld.Clear();
        FromCut.Clear();
        Rim.Clear();
        TriangleCount = 0;
        if (_subMeshes.Length < subMeshCount)
        {
            var grown = new PooledList<int>[subMeshCount];
            _subMeshes.CopyTo(grown, 0);
            for (var i = _subMeshes.Length; i < subMeshCount; i++)
            {
                grown[i] = new((triangleIndexes / subMeshCount / 2) + 16);
            }

            _subMeshes = grown;
        }

        _subMeshCount = subMeshCount;
        for (var i = 0; i < subMeshCount; i++)
        {
            _subMeshes[i].Clear();
        }

        if (_fromSource.Length < sourceVertices || _fromSource.Length == 0)
        {
            if (_fromSource.Length > 0)
            {
                ArrayPool<int>.Shared.Return(_fromSource);
            }

            _fromSource = ArrayPool<int>.Shared.Rent(Math.Max(sourceVertices, 1));
        }

        _fromSource.AsSpan(0, sourceVertices).Fill(-1);
    }

    /// <summary>Source vertex index to this part's vertex index, or -1 while it has none.</summary>
    public int[] FromSource => _fromSource;

    /// <summary>Plane edges (pairs of welded point ids) walked by an odd number of this part's triangles.</summary>
    public HashSet<long> Rim { get; } = [];

    public int TriangleCount { get; private set; }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color, int weld)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _weld.Add(weld);
        if (_hasUvs)
        {
            _uvs.Add(uv);
        }

        if (_hasColors)
        {
            _colors.Add(color);
        }

        return _positions.Count - 1;
    }

    /// <summary>
    /// A side triangle. One whose two plane corners welded into one point has no area left and is dropped;
    /// its neighbours meet each other across it.
    /// </summary>
    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var wa = _weld[a];
        var wb = _weld[b];
        var wc = _weld[c];
        if ((wa >= 0 && (wa == wb || wa == wc)) || (wb >= 0 && wb == wc))
        {
            return;
        }

        Emit(subMesh, a, b, c);
        Walk(wa, wb);
        Walk(wb, wc);
        Walk(wc, wa);
    }

    /// <summary>A cap triangle: on the plane, but closing the rim rather than adding to it.</summary>
    public void AddCapTriangle(int subMesh, int a, int b, int c) => Emit(subMesh, a, b, c);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = _positions.ToArray() };
        if (_hasUvs)
        {
            mesh.Uvs = _uvs.ToArray();
        }

        if (_hasColors)
        {
            mesh.Colors = _colors.ToArray();
        }

        var subMeshes = new int[_subMeshCount][];
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = _subMeshes[i].ToArray();
        }

        mesh.SetSubMeshes(subMeshes);
        if (_hasNormals)
        {
            mesh.Normals = _normals.ToArray();
        }
        else
        {
            // Cap vertices are their own, so recalculated normals keep the cap flat.
            mesh.RecalculateNormals();
        }

        return mesh;
    }

    public void Dispose()
    {
        _positions.Dispose();
        _normals.Dispose();
        _uvs.Dispose();
        _colors.Dispose();
        _weld.Dispose();
        FromCut.Dispose();
        foreach (var s in _subMeshes)
        {
            s.Dispose();
        }

        _subMeshes = [];
        _subMeshCount = 0;

        if (_fromSource.Length > 0)
        {
            ArrayPool<int>.Shared.Return(_fromSource);
            _fromSource = [];
        }
    }

    private void Emit(int subMesh, int a, int b, int c)
    {
        var list = _subMeshes[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
        TriangleCount++;
    }

    private void Walk(int from, int to)
    {
        if (from < 0 || to < 0)
        {
            return;
        }

        var key = from < to ? ((long)from << 32) | (uint)to : ((long)to << 32) | (uint)from;
        if (!Rim.Add(key))
        {
            Rim.Remove(key);
        }
    }
}
