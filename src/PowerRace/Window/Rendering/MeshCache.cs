using System.Numerics;
using PlatformMesh = PowerRace.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using PowerRace.Desktop.Window.Batching;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Platform meshes on the GPU: each is uploaded once per <see cref="PlatformMesh.Version"/> (again when it
/// changes) and unloaded when no frame has drawn it for a while, so per-object mesh copies do not pile up.
/// Each sub-mesh's triangles are uploaded nearest plane first for the eye of the draw that uploads it
/// (<see cref="TriangleOrder"/>): a street block is one mesh, its walls built before the windows on them.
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
    private Vector3[] _world = [];
    private readonly TriangleOrder _order = new();
    private int[] _kept = [];
    private int _chunkId;

    /// <summary>
    /// The chunks of sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> as it is now, uploaded on first use
    /// or after a change; with <paramref name="nearestFirst"/> (for an opaque draw) its triangles ordered for
    /// <paramref name="eye"/> seeing it placed by <paramref name="world"/>, else in build order, which blending keeps.
    /// </summary>
    public List<RlMesh> Get(PlatformMesh mesh, int subMesh, bool nearestFirst, long frame, in Matrix4x4 world, Vector3 eye)
    {
        if (!_entries.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh.Version, mesh.SubMeshCount);
            _entries[mesh] = gpu;
        }

        gpu.LastUsedFrame = frame;
        var chunks = gpu.SubMeshes[subMesh];
        if (!gpu.Holds(subMesh, nearestFirst))
        {
            GpuMesh.Unload(chunks);
            Upload(mesh, subMesh, nearestFirst, world, eye, chunks);
            gpu.Uploaded(subMesh, nearestFirst);
        }

        return chunks;
    }

    /// <summary>
    /// The chunks to draw an opaque sub-mesh with (see <see cref="Get"/>): while <paramref name="eye"/> comes up to it
    /// along the track, its look from before, without what faces away from every eye there; made the first time it is
    /// drawn from before, and not again: a mesh turned or scaled since is drawn whole, so one that keeps turning is
    /// not uploaded every frame.
    /// </summary>
    public List<RlMesh> GetOpaque(PlatformMesh mesh, int subMesh, long frame, in Matrix4x4 world, Vector3 eye, Vector3 boundsMin)
    {
        var whole = Get(mesh, subMesh, nearestFirst: true, frame, world, eye);
        var gpu = _entries[mesh];
        var look = gpu.BeforeOf(subMesh);
        if (look is null && eye.Z <= boundsMin.Z)
        {
            var region = AheadRegion.Before(eye, boundsMin.Z);
            look = new BeforeLook(world, region);
            Upload(mesh, subMesh, nearestFirst: true, world, eye, look.Chunks, region);
            gpu.SetBefore(subMesh, look);
        }

        return look is not null && look.Fits(world) && look.Seen(world, eye) ? look.Chunks : whole;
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

    private void Upload(PlatformMesh mesh, int subMesh, bool nearestFirst, in Matrix4x4 world, Vector3 eye, List<RlMesh> chunks, AheadRegion? seenFrom = null)
    {
        var vertices = mesh.Vertices;
        var n = vertices.Length;
        if (_remap.Length < n)
        {
            _remap = new int[n];
            _remapChunk = new int[n];
            _world = new Vector3[n];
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
        var tris = mesh.GetTriangles(subMesh);
        Order(tris, nearestFirst, vertices, world, eye, seenFrom);
        _buffer.Begin(withColors);
        NextChunk();
        for (var i = 0; i < _order.Count; i++)
        {
            if (!_buffer.HasRoomFor(3))
            {
                _buffer.Flush(chunks);
                NextChunk();
            }

            var t = _kept[_order.TriangleAt(i)];
            var a = Vertex(tris[t]);
            var b = Vertex(tris[t + 1]);
            var c = Vertex(tris[t + 2]);
            _buffer.AddTriangle(a, b, c);
        }

        _buffer.Flush(chunks);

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

    /// <summary>
    /// Puts the triangles of <paramref name="tris"/> in the order to upload them: nearest plane first, or as built;
    /// with <paramref name="seenFrom"/>, without those that face away from every eye in it.
    /// </summary>
    private void Order(int[] tris, bool nearestFirst, Vector3[] vertices, in Matrix4x4 world, Vector3 eye, AheadRegion? seenFrom)
    {
        _order.Clear();
        if (_kept.Length < tris.Length / 3)
        {
            _kept = new int[tris.Length / 3];
        }

        if (!nearestFirst)
        {
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                _kept[_order.Count] = t;
                _order.Add(0);
            }

            return;
        }

        // The camera runs forward along +z: an eye past the mesh's near side is moved back to it, so that faces
        // turned towards −z rank by how far along they are.
        var nearZ = float.MaxValue;
        for (var i = 0; i < vertices.Length; i++)
        {
            _world[i] = Vector3.Transform(vertices[i], world);
            nearZ = MathF.Min(nearZ, _world[i].Z);
        }

        eye.Z = MathF.Min(eye.Z, nearZ);

        // A mirroring placement turns the winding over: the face's outside is then the other way.
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var first = _world[tris[t]];
            var second = _world[tris[mirrored ? t + 2 : t + 1]];
            var third = _world[tris[mirrored ? t + 1 : t + 2]];
            if (seenFrom is { } region && region.HidesTriangle(first, second, third))
            {
                continue;
            }

            _kept[_order.Count] = t;
            _order.Add(TriangleOrder.Key(first, second, third, eye));
        }

        _order.Sort();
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
