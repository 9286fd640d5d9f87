using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Bakes renderers into world-space raylib meshes: each vertex placed by its renderer's matrix, its normal
/// turned by the inverse transpose, its colour the material colour times the vertex colour. A mirroring
/// placement flips the winding so the faces stay outward. The triangles of a bake go nearest plane first for the
/// eye it is baked for (<see cref="TriangleOrder"/>).
/// </summary>
internal sealed class BatchBaker
{
    private readonly GeometryBuffer _buffer = new();
    private readonly TriangleOrder _order = new();
    private int[] _remap = [];
    private int[] _remapStamp = [];
    private Vector3[] _normals = [];
    private int _stamp;

    // The bake's vertices and triangles before they are ordered and split into chunks.
    private Vector3[] _positions = [];
    private Vector3[] _vertexNormals = [];
    private Raylib_cs.Color[] _colors = [];
    private int _vertexCount;
    private int[] _corners = [];
    private int[] _chunkIndex = [];
    private int[] _chunkStamp = [];
    private int _chunk;

    /// <summary>
    /// Appends the sub-meshes of <paramref name="kind"/> of every member to <paramref name="output"/>, each member's
    /// low-detail stand-in instead of its mesh when <paramref name="far"/> and it has one; with
    /// <paramref name="seenFrom"/>, without the triangles that face away from every eye in it. With
    /// <paramref name="farthest"/> a member's far form stands in where it has one. The triangles go nearest plane
    /// first for <paramref name="eye"/>.
    /// </summary>
    public void Bake(List<RendererTrack> members, SurfaceKind kind, bool far, List<RlMesh> output, Vector3 eye, AheadRegion? seenFrom = null, bool farthest = false)
    {
        _vertexCount = 0;
        _order.Clear();
        foreach (var track in members)
        {
            var mesh = DetailLevel.Pick(track.Mesh!, far, farthest);
            var vertices = mesh.Vertices;
            var n = vertices.Length;
            if (_remap.Length < n)
            {
                _remap = new int[n];
                _remapStamp = new int[n];
            }

            var normals = mesh.Normals;
            if (normals.Length != n)
            {
                if (_normals.Length < n)
                {
                    _normals = new Vector3[n];
                }

                MeshCache.ComputeNormals(mesh, _normals);
                normals = _normals;
            }

            var colors = mesh.Colors;
            var hasColors = colors.Length == n;
            var world = track.World;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = world.GetDeterminant() < 0f;
            var materials = track.Materials;
            for (var s = 0; s < materials.Length; s++)
            {
                var material = materials[s];
                if (SurfaceMaterials.KindOf(material) != kind)
                {
                    continue;
                }

                var tint = SurfaceMaterials.ColorOf(material);
                var tris = mesh.GetTriangles(s);
                NextStamp();
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    // Wound as drawn: a mirroring placement swaps the last two corners.
                    var a = Vertex(tris[t]);
                    var b = Vertex(mirrored ? tris[t + 2] : tris[t + 1]);
                    var c = Vertex(mirrored ? tris[t + 1] : tris[t + 2]);
                    if (seenFrom is { } region && region.HidesTriangle(_positions[a], _positions[b], _positions[c]))
                    {
                        continue;
                    }

                    AddTriangle(a, b, c, TriangleOrder.Key(_positions[a], _positions[b], _positions[c], eye));
                }

                int Vertex(int i)
                {
                    if (_remapStamp[i] == _stamp)
                    {
                        return _remap[i];
                    }

                    var normal = Vector3.TransformNormal(normals[i], normalMatrix);
                    normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                    var color = GeometryBuffer.ToColor(hasColors ? tint * colors[i] : tint);
                    var index = AddVertex(Vector3.Transform(vertices[i], world), normal, color);
                    _remap[i] = index;
                    _remapStamp[i] = _stamp;
                    return index;
                }
            }
        }

        Emit(output);
    }

    private int AddVertex(Vector3 position, Vector3 normal, Raylib_cs.Color color)
    {
        if (_vertexCount == _positions.Length)
        {
            var size = Math.Max(1024, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _vertexNormals, size);
            Array.Resize(ref _colors, size);
        }

        _positions[_vertexCount] = position;
        _vertexNormals[_vertexCount] = normal;
        _colors[_vertexCount] = color;
        return _vertexCount++;
    }

    private void AddTriangle(int a, int b, int c, int key)
    {
        var at = _order.Count * 3;
        if (at + 3 > _corners.Length)
        {
            Array.Resize(ref _corners, Math.Max(3072, _corners.Length * 2));
        }

        _corners[at] = a;
        _corners[at + 1] = b;
        _corners[at + 2] = c;
        _order.Add(key);
    }

    /// <summary>Uploads the gathered triangles in their order, in as many chunks as the 16-bit indices need.</summary>
    private void Emit(List<RlMesh> output)
    {
        _order.Sort();
        if (_chunkIndex.Length < _vertexCount)
        {
            _chunkIndex = new int[_positions.Length];
            _chunkStamp = new int[_positions.Length];
        }

        _buffer.Begin(withColors: true);
        NextChunk();
        for (var i = 0; i < _order.Count; i++)
        {
            if (!_buffer.HasRoomFor(3))
            {
                _buffer.Flush(output);
                NextChunk();
            }

            var at = _order.TriangleAt(i) * 3;
            _buffer.AddTriangle(InChunk(_corners[at]), InChunk(_corners[at + 1]), InChunk(_corners[at + 2]));
        }

        _buffer.Flush(output);
    }

    /// <summary>The index in the current chunk of the bake's vertex <paramref name="v"/>, added on first use.</summary>
    private int InChunk(int v)
    {
        if (_chunkStamp[v] != _chunk)
        {
            _chunkStamp[v] = _chunk;
            _chunkIndex[v] = _buffer.AddVertex(_positions[v], _vertexNormals[v], _colors[v]);
        }

        return _chunkIndex[v];
    }

    private void NextChunk()
    {
        _chunk++;
        if (_chunk == int.MaxValue)
        {
            Array.Clear(_chunkStamp);
            _chunk = 1;
        }
    }

    private void NextStamp()
    {
        _stamp++;
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_remapStamp);
            _stamp = 1;
        }
    }
}
