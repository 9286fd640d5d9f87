using System.Numerics;
using Raylib_cs;
using Mesh = PowerRace.Platform.Rendering.Mesh;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// One moving sub-mesh's vertices as last placed in the world: positions for all of them, normals and colours for
/// those a drawn triangle used. While the mesh, its version, the matrix and the tint stay the same, the next frame
/// takes them as they are instead of placing them again (a figure standing still, a piece at rest).
/// </summary>
internal sealed class PlacedPiece
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _ready = [];
    private Mesh? _mesh;
    private int _version;
    private Matrix4x4 _world;
    private Vector4 _tint;
    private Matrix4x4 _normalMatrix;
    private int _placement;

    /// <summary>The frame that last drew it.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Whether the placement faces are wound the other way (a mirroring matrix).</summary>
    public bool Mirrored { get; private set; }

    /// <summary>How many times its vertices were placed anew (not when taken as they were).</summary>
    public int Placements { get; private set; }

    public Vector3[] Positions => _positions;

    /// <summary>Makes the vertices those of <paramref name="mesh"/> placed by <paramref name="world"/> and tinted <paramref name="tint"/>; nothing to do when they already are.</summary>
    public void PlaceFor(Mesh mesh, in Matrix4x4 world, Vector4 tint)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _version && world == _world && tint == _tint)
        {
            return;
        }

        var vertices = mesh.Vertices;
        if (_positions.Length < vertices.Length)
        {
            _positions = new Vector3[vertices.Length];
            _normals = new Vector3[vertices.Length];
            _colors = new Color[vertices.Length];
            _ready = new int[vertices.Length];
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            _positions[i] = Vector3.Transform(vertices[i], world);
        }

        Matrix4x4.Invert(world, out var inverse);
        _normalMatrix = Matrix4x4.Transpose(inverse);
        Mirrored = world.GetDeterminant() < 0f;
        _mesh = mesh;
        _version = mesh.Version;
        _world = world;
        _tint = tint;
        Placements++;

        // A new placement makes every vertex's normal and colour stale without clearing them.
        _placement++;
        if (_placement == int.MaxValue)
        {
            Array.Clear(_ready);
            _placement = 1;
        }
    }

    /// <summary>Vertex <paramref name="i"/>'s normal and colour, worked out the first time a triangle of this placement uses it.</summary>
    public void NormalAndColor(int i, out Vector3 normal, out Color color)
    {
        if (_ready[i] != _placement)
        {
            // The lit shader normalises the normal itself, so only a vanishing one needs a stand-in here.
            var mesh = _mesh!;
            var n = Vector3.TransformNormal(mesh.Normals[i], _normalMatrix);
            _normals[i] = n.LengthSquared() > 0f ? n : Vector3.UnitY;
            var colors = mesh.Colors;
            _colors[i] = GeometryBuffer.ToColor(colors.Length == mesh.Vertices.Length ? _tint * colors[i] : _tint);
            _ready[i] = _placement;
        }

        normal = _normals[i];
        color = _colors[i];
    }

    /// <summary>Lets go of the mesh, keeping the arrays for the next piece that takes this one's place.</summary>
    public void Release()
    {
        _mesh = null;
        Placements = 0;
    }
}
