using System.Numerics;
using PlatformMesh = PowerRace.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using PowerRace.Desktop.Window.Batching;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Platform meshes on the GPU: each is uploaded once per <see cref="PlatformMesh.Version"/> (again when it
/// changes) and unloaded when no frame has drawn it for a while, so per-object mesh copies do not pile up.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its upload is freed.</summary>
    public const int EvictAfterFrames = 180;

    private readonly Dictionary<PlatformMesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformMesh> _expired = [];
    private readonly GeometryBuffer _buffer = new();
    private int[] _remap = [];
    private int[] _remapChunk = [];
    private Vector3[] _normals = [];
    private int _chunkId;

    /// <summary>The upload of <paramref name="mesh"/> as it is now, made on first use or after a change.</summary>
    public GpuMesh Get(PlatformMesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = frame;
                return gpu;
            }

            gpu.Dispose();
        }

        gpu = Upload(mesh);
        gpu.LastUsedFrame = frame;
        _entries[mesh] = gpu;
        return gpu;
    }

    /// <summary>Frees the uploads that have not been drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void Sweep(long frame)
    {
        foreach (var (mesh, gpu) in _entries)
        {
            if (frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                _expired.Add(mesh);
            }
        }

        foreach (var mesh in _expired)
        {
            _entries[mesh].Dispose();
            _entries.Remove(mesh);
        }

        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values)
        {
            gpu.Dispose();
        }

        _entries.Clear();
    }

    /// <summary>
    /// Smooth normals for a mesh that has none (the same rule as the platform's: left-handed, clockwise
    /// front faces, so (b − a) × (c − a) points out), without touching the mesh itself.
    /// </summary>
    internal static void ComputeNormals(PlatformMesh mesh, Vector3[] normals)
    {
        var vertices = mesh.Vertices;
        Array.Clear(normals, 0, vertices.Length);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var n = Vector3.Cross(vertices[tris[t + 1]] - vertices[tris[t]], vertices[tris[t + 2]] - vertices[tris[t]]);
                normals[tris[t]] += n;
                normals[tris[t + 1]] += n;
                normals[tris[t + 2]] += n;
            }
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
    }

    private GpuMesh Upload(PlatformMesh mesh)
    {
        var vertices = mesh.Vertices;
        var n = vertices.Length;
        if (_remap.Length < n)
        {
            _remap = new int[n];
            _remapChunk = new int[n];
        }

        var normals = mesh.Normals;
        if (normals.Length != n)
        {
            if (_normals.Length < n)
            {
                _normals = new Vector3[n];
            }

            ComputeNormals(mesh, _normals);
            normals = _normals;
        }

        var colors = mesh.Colors;
        var withColors = colors.Length == n;
        var subMeshes = new List<RlMesh>[mesh.SubMeshCount];
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var chunks = new List<RlMesh>(1);
            var tris = mesh.GetTriangles(s);
            _buffer.Begin(withColors);
            NextChunk();
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                if (!_buffer.HasRoomFor(3))
                {
                    _buffer.Flush(chunks);
                    NextChunk();
                }

                var a = Vertex(tris[t]);
                var b = Vertex(tris[t + 1]);
                var c = Vertex(tris[t + 2]);
                _buffer.AddTriangle(a, b, c);
            }

            _buffer.Flush(chunks);
            subMeshes[s] = chunks;

            int Vertex(int i)
            {
                if (_remapChunk[i] == _chunkId)
                {
                    return _remap[i];
                }

                var color = withColors ? GeometryBuffer.ToColor(colors[i]) : default;
                var index = _buffer.AddVertex(vertices[i], normals[i], color);
                _remap[i] = index;
                _remapChunk[i] = _chunkId;
                return index;
            }
        }

        return new GpuMesh(mesh.Version, subMeshes);
    }

    private void NextChunk()
    {
        // A new id makes every earlier remap entry stale without clearing the table.
        _chunkId++;
        if (_chunkId == int.MaxValue)
        {
            Array.Clear(_remapChunk);
            _chunkId = 1;
        }
    }
}
