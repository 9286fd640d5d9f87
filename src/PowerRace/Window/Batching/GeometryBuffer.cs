using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Collects triangles for raylib meshes and uploads them in chunks: raylib indexes vertices with 16 bits,
/// so a chunk holds at most <see cref="MaxChunkVertices"/> vertices and a bigger mesh becomes several.
/// The lists are reused from upload to upload.
/// </summary>
internal sealed class GeometryBuffer
{
    public const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<ushort> _indices = [];
    private bool _withColors;

    /// <summary>Starts an empty chunk; <paramref name="withColors"/> says whether its vertices carry colours.</summary>
    public void Begin(bool withColors)
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _withColors = withColors;
    }

    public bool HasRoomFor(int vertices) => _positions.Count + vertices <= MaxChunkVertices;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        if (_withColors)
        {
            _colors.Add(color);
        }

        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Uploads the chunk (when it has triangles) to <paramref name="output"/> and starts the next one with the same colour setting.</summary>
    public void Flush(List<RlMesh> output)
    {
        if (_indices.Count > 0)
        {
            output.Add(Upload());
        }

        Begin(_withColors);
    }

    private RlMesh Upload()
    {
        var mesh = new RlMesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        CollectionsMarshal.AsSpan(_positions).CopyTo(mesh.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(_normals).CopyTo(mesh.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(_indices).CopyTo(mesh.IndicesAs<ushort>());
        if (_withColors)
        {
            mesh.AllocColors();
            CollectionsMarshal.AsSpan(_colors).CopyTo(mesh.ColorsAs<Color>());
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// An RGBA colour in 0..1 as raylib's bytes: each channel clamped to 0..1 (not a number counts as 0), times 255,
    /// rounded half to even. All four at once: moving meshes colour every vertex they place with it, every frame.
    /// </summary>
    public static Color ToColor(Vector4 c)
    {
        var v = c.AsVector128();
        v = Vector128.ConditionalSelect(Vector128.Equals(v, v), v, Vector128<float>.Zero);
        v = Vector128.Round(Vector128.Min(Vector128.Max(v, Vector128<float>.Zero), Vector128<float>.One) * 255f);
        var bytes = Vector128.ConvertToInt32(v);
        return new Color((byte)bytes.GetElement(0), (byte)bytes.GetElement(1), (byte)bytes.GetElement(2), (byte)bytes.GetElement(3));
    }
}
