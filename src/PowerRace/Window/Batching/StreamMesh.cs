using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// A GPU mesh rewritten every frame: indexed triangles over up to <see cref="VertexCapacity"/> vertices (positions,
/// normals and colours) and <see cref="IndexCapacity"/> indices, of which the first <see cref="VertexCount"/> and
/// <see cref="IndexCount"/> are drawn. Indexed, a vertex that several triangles share is sent and shaded once.
/// </summary>
internal sealed class StreamMesh : IDisposable
{
    public const int VertexCapacity = 32768;
    public const int IndexCapacity = 3 * 16384;

    private readonly Vector3[] _positions = new Vector3[VertexCapacity];
    private readonly Vector3[] _normals = new Vector3[VertexCapacity];
    private readonly Color[] _colors = new Color[VertexCapacity];
    private readonly ushort[] _indices = new ushort[IndexCapacity];
    private RlMesh _mesh;
    private bool _disposed;

    public StreamMesh()
    {
        _mesh = new RlMesh(VertexCapacity, IndexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Whether a piece of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices still fits.</summary>
    public bool HasRoomFor(int vertices, int indices) =>
        VertexCount + vertices <= VertexCapacity && IndexCount + indices <= IndexCapacity;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions[VertexCount] = position;
        _normals[VertexCount] = normal;
        _colors[VertexCount] = color;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices[IndexCount] = (ushort)a;
        _indices[IndexCount + 1] = (ushort)b;
        _indices[IndexCount + 2] = (ushort)c;
        IndexCount += 3;
    }

    /// <summary>Sends what was added to the GPU and draws it with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (IndexCount == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(_positions, 0, VertexCount), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, new ReadOnlySpan<Vector3>(_normals, 0, VertexCount), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, new ReadOnlySpan<Color>(_colors, 0, VertexCount), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(_indices, 0, IndexCount), 0);
        var drawn = _mesh;
        drawn.VertexCount = VertexCount;
        drawn.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Raylib.UnloadMesh(_mesh);
        }
    }
}
