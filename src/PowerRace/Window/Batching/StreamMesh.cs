using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// A GPU mesh rewritten every frame: unindexed triangles, with positions, normals and colours of up to
/// <see cref="Capacity"/> vertices, of which the first <see cref="Count"/> are drawn.
/// </summary>
internal sealed class StreamMesh : IDisposable
{
    public const int Capacity = 3 * 16384;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly Vector3[] _normals = new Vector3[Capacity];
    private readonly Color[] _colors = new Color[Capacity];
    private RlMesh _mesh;
    private bool _disposed;

    public StreamMesh()
    {
        _mesh = new RlMesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int Count { get; private set; }

    public int Room => Capacity - Count;

    public void Clear() => Count = 0;

    public void Add(Vector3 position, Vector3 normal, Color color)
    {
        _positions[Count] = position;
        _normals[Count] = normal;
        _colors[Count] = color;
        Count++;
    }

    /// <summary>Sends what was added to the GPU and draws it with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(_positions, 0, Count), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, new ReadOnlySpan<Vector3>(_normals, 0, Count), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, new ReadOnlySpan<Color>(_colors, 0, Count), 0);
        var drawn = _mesh;
        drawn.VertexCount = Count;
        drawn.TriangleCount = Count / 3;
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
