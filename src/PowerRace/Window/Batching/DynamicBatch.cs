using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using Raylib_cs;
using Mesh = PowerRace.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// The small moving meshes of a frame (figure parts, pieces) placed on the CPU into a few streamed meshes
/// per shader, rebuilt every frame. Placing a few thousand vertices costs far less than a draw call each
/// under software GL, and rebuilding each frame keeps it exactly in step with the objects.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    /// <summary>Meshes up to this many vertices are placed on the CPU; bigger ones are drawn on their own.</summary>
    public const int MaxMeshVertices = 1024;

    /// <summary>How far (in metres, along the unit normal) a triangle may face away from the eye and still be kept.</summary>
    private const float EdgeOnTolerance = 1e-3f;

    private readonly List<StreamMesh> _streams = [];
    private Vector3[] _world = [];
    private int[] _slot = [];
    private int[] _slotStamp = [];
    private int _stamp;
    private int _used;

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent in the last frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Sub-meshes placed in the last frame.</summary>
    public int Placed { get; private set; }

    /// <summary>Triangles left out in the last frame because they faced away from the eye.</summary>
    public int BackFacesLeftOut { get; private set; }

    /// <summary>
    /// Whether the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (world space, wound so
    /// that (b − a) × (c − a) points out of its front) clearly faces away from <paramref name="eye"/>.
    /// </summary>
    public static bool FacesAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        // Only a face turned away needs the length of its normal: most of a frame's front faces skip the root.
        var n = Vector3.Cross(b - a, c - a);
        var toward = Vector3.Dot(n, eye - a);
        return !(toward >= 0f) && toward < -EdgeOnTolerance * n.Length();
    }

    public static bool Takes(Mesh mesh, int subMesh, SurfaceKind kind) =>
        kind != SurfaceKind.Melt && mesh.Vertices.Length <= MaxMeshVertices && mesh.Normals.Length == mesh.Vertices.Length &&
        mesh.GetTriangles(subMesh).Length <= StreamMesh.IndexCapacity;

    /// <summary>
    /// Places and draws every draw of <paramref name="kind"/> in <paramref name="draws"/> that is
    /// <paramref name="unfogged"/> or not with <paramref name="material"/>, leaving out the triangles that face away
    /// from <paramref name="eye"/> (the GPU would cull them).
    /// </summary>
    public void Draw(List<SurfaceDraw> draws, SurfaceKind kind, bool unfogged, RlMaterial material, Vector3 eye)
    {
        StreamMesh? stream = null;
        foreach (var draw in draws)
        {
            if (draw.Unfogged != unfogged || SurfaceMaterials.KindOf(draw.Material) != kind)
            {
                continue;
            }

            var tris = draw.Mesh.GetTriangles(draw.SubMesh);
            if (stream is null || !stream.HasRoomFor(draw.Mesh.Vertices.Length, tris.Length))
            {
                Flush(stream, material);
                stream = NextStream();
            }

            Place(stream, draw, tris, eye);
            Placed++;
        }

        Flush(stream, material);
    }

    /// <summary>Starts a frame: every stream is free again.</summary>
    public void BeginFrame()
    {
        _used = 0;
        DrawCalls = 0;
        Vertices = 0;
        Placed = 0;
        BackFacesLeftOut = 0;
    }

    public void Dispose()
    {
        foreach (var s in _streams)
        {
            s.Dispose();
        }

        _streams.Clear();
    }

    private void Flush(StreamMesh? stream, RlMaterial material)
    {
        if (stream is { IndexCount: > 0 })
        {
            Shaders.SetColor(material, Color.White);
            stream.Draw(material);
            DrawCalls++;
            Vertices += stream.VertexCount;
        }
    }

    private StreamMesh NextStream()
    {
        if (_used == _streams.Count)
        {
            _streams.Add(new StreamMesh());
        }

        var stream = _streams[_used++];
        stream.Clear();
        return stream;
    }

    private void Place(StreamMesh stream, in SurfaceDraw draw, int[] tris, Vector3 eye)
    {
        var mesh = draw.Mesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var hasColors = colors.Length == vertices.Length;
        var world = draw.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var tint = SurfaceMaterials.ColorOf(draw.Material);
        var flat = GeometryBuffer.ToColor(tint);
        if (_world.Length < vertices.Length)
        {
            _world = new Vector3[vertices.Length];
            _slot = new int[vertices.Length];
            _slotStamp = new int[vertices.Length];
        }

        NextStamp();
        for (var i = 0; i < vertices.Length; i++)
        {
            _world[i] = Vector3.Transform(vertices[i], world);
        }

        // A mirroring placement turns faces inside out unless the winding flips with it.
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var first = tris[t];
            var second = mirrored ? tris[t + 2] : tris[t + 1];
            var third = mirrored ? tris[t + 1] : tris[t + 2];

            // A triangle that faces away from the eye is culled after its corners are shaded; left out here, a
            // corner that only such triangles use is not shaded at all. Near edge-on ones stay, as the GPU decides those.
            if (FacesAway(_world[first], _world[second], _world[third], eye))
            {
                BackFacesLeftOut++;
                continue;
            }

            stream.AddTriangle(Slot(first), Slot(second), Slot(third));
        }

        // Each vertex is placed and coloured once, however many triangles share it. The lit shader normalises
        // the normal itself, so only a vanishing one needs a stand-in here.
        int Slot(int i)
        {
            if (_slotStamp[i] == _stamp)
            {
                return _slot[i];
            }

            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var index = stream.AddVertex(
                _world[i],
                n.LengthSquared() > 0f ? n : Vector3.UnitY,
                hasColors ? GeometryBuffer.ToColor(tint * colors[i]) : flat);
            _slot[i] = index;
            _slotStamp[i] = _stamp;
            return index;
        }
    }

    private void NextStamp()
    {
        // A new stamp makes every earlier slot stale without clearing the table.
        _stamp++;
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_slotStamp);
            _stamp = 1;
        }
    }
}
