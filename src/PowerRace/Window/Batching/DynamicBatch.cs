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

    private readonly List<StreamMesh> _streams = [];
    private Vector3[] _placed = new Vector3[MaxMeshVertices];
    private Vector3[] _turned = new Vector3[MaxMeshVertices];
    private Color[] _tinted = new Color[MaxMeshVertices];
    private int _used;

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Sub-meshes placed in the last frame.</summary>
    public int Placed { get; private set; }

    public static bool Takes(Mesh mesh, int subMesh, SurfaceKind kind) =>
        kind != SurfaceKind.Melt && mesh.Vertices.Length <= MaxMeshVertices && mesh.Normals.Length == mesh.Vertices.Length &&
        mesh.GetTriangles(subMesh).Length <= StreamMesh.Capacity;

    /// <summary>Places and draws every draw of <paramref name="kind"/> in <paramref name="draws"/> with <paramref name="material"/>.</summary>
    public void Draw(List<SurfaceDraw> draws, SurfaceKind kind, RlMaterial material)
    {
        StreamMesh? stream = null;
        foreach (var draw in draws)
        {
            if (SurfaceMaterials.KindOf(draw.Material) != kind)
            {
                continue;
            }

            var tris = draw.Mesh.GetTriangles(draw.SubMesh);
            if (stream is null || stream.Room < tris.Length)
            {
                Flush(stream, material);
                stream = NextStream();
            }

            Place(stream, draw, tris);
            Placed++;
        }

        Flush(stream, material);
    }

    /// <summary>Starts a frame: every stream is free again.</summary>
    public void BeginFrame()
    {
        _used = 0;
        DrawCalls = 0;
        Placed = 0;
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
        if (stream is { Count: > 0 })
        {
            Shaders.SetColor(material, Color.White);
            stream.Draw(material);
            DrawCalls++;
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

    private void Place(StreamMesh stream, in SurfaceDraw draw, int[] tris)
    {
        var mesh = draw.Mesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var hasColors = colors.Length == vertices.Length;
        var world = draw.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        if (_placed.Length < vertices.Length)
        {
            _placed = new Vector3[vertices.Length];
            _turned = new Vector3[vertices.Length];
            _tinted = new Color[vertices.Length];
        }

        var tint = SurfaceMaterials.ColorOf(draw.Material);
        var flat = GeometryBuffer.ToColor(tint);

        // Each vertex is placed and coloured once, however many triangles share it. The lit shader normalises
        // the normal itself, so only a vanishing one needs a stand-in here.
        for (var i = 0; i < vertices.Length; i++)
        {
            _placed[i] = Vector3.Transform(vertices[i], world);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            _turned[i] = n.LengthSquared() > 0f ? n : Vector3.UnitY;
            _tinted[i] = hasColors ? GeometryBuffer.ToColor(tint * colors[i]) : flat;
        }

        // A mirroring placement turns faces inside out unless the winding flips with it.
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = tris[t];
            var b = mirrored ? tris[t + 2] : tris[t + 1];
            var c = mirrored ? tris[t + 1] : tris[t + 2];
            stream.Add(_placed[a], _turned[a], _tinted[a]);
            stream.Add(_placed[b], _turned[b], _tinted[b]);
            stream.Add(_placed[c], _turned[c], _tinted[c]);
        }
    }
}
