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
    private int _used;

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent in the last frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Sub-meshes placed in the last frame.</summary>
    public int Placed { get; private set; }

    public static bool Takes(Mesh mesh, int subMesh, SurfaceKind kind) =>
        kind != SurfaceKind.Melt && mesh.Vertices.Length <= MaxMeshVertices && mesh.Normals.Length == mesh.Vertices.Length &&
        mesh.GetTriangles(subMesh).Length <= StreamMesh.IndexCapacity;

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
            if (stream is null || !stream.HasRoomFor(draw.Mesh.Vertices.Length, tris.Length))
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
        Vertices = 0;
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
        var tint = SurfaceMaterials.ColorOf(draw.Material);
        var flat = GeometryBuffer.ToColor(tint);

        // Each vertex is placed and coloured once, however many triangles share it. The lit shader normalises
        // the normal itself, so only a vanishing one needs a stand-in here.
        var first = stream.VertexCount;
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            stream.AddVertex(
                Vector3.Transform(vertices[i], world),
                n.LengthSquared() > 0f ? n : Vector3.UnitY,
                hasColors ? GeometryBuffer.ToColor(tint * colors[i]) : flat);
        }

        // A mirroring placement turns faces inside out unless the winding flips with it.
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = first + tris[t];
            var b = first + tris[t + 1];
            var c = first + tris[t + 2];
            if (mirrored)
            {
                stream.AddTriangle(a, c, b);
            }
            else
            {
                stream.AddTriangle(a, b, c);
            }
        }
    }
}
