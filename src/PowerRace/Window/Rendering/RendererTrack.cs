using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// What the batcher last saw of one mesh renderer: its placement, mesh and materials (with their versions).
/// A renderer whose snapshot has matched for long enough may join a batch; any difference takes it out.
/// </summary>
internal sealed class RendererTrack
{
    private Material?[] _materials = [];
    private int[] _materialVersions = [];

    public RendererTrack(MeshRenderer renderer)
    {
        Renderer = renderer;
    }

    public MeshRenderer Renderer { get; }

    public Mesh? Mesh { get; private set; }

    public int MeshVersion { get; private set; }

    public Matrix4x4 World { get; private set; }

    public Vector3 BoundsCentre { get; private set; }

    public float BoundsRadius { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Frames in a row the snapshot has matched.</summary>
    public int StableFrames { get; set; }

    public long LastSeenFrame { get; set; }

    /// <summary>The cell it is in or waiting to join; null when drawn on its own.</summary>
    public BatchCell? Cell { get; set; }

    /// <summary>Whether its cell's current geometry includes it.</summary>
    public bool Batched { get; set; }

    /// <summary>Set once it changed after joining: it moves, so it is drawn on its own from then on.</summary>
    public bool NeverBatch { get; set; }

    /// <summary>Whether every sub-mesh is opaque and lit or unlit, so it can be baked into a batch.</summary>
    public bool Batchable { get; private set; }

    public ReadOnlySpan<Material?> Materials => _materials;

    public bool Matches(Mesh mesh, in Matrix4x4 world)
    {
        if (!ReferenceEquals(mesh, Mesh) || mesh.Version != MeshVersion || !world.Equals(World) || mesh.SubMeshCount != _materials.Length)
        {
            return false;
        }

        for (var s = 0; s < _materials.Length; s++)
        {
            var m = SurfaceMaterials.For(Renderer, s);
            if (!ReferenceEquals(m, _materials[s]) || (m is not null && m.Version != _materialVersions[s]))
            {
                return false;
            }
        }

        return true;
    }

    public void Capture(Mesh mesh, in Matrix4x4 world, Vector3 boundsMin, Vector3 boundsMax, int maxVertices)
    {
        Mesh = mesh;
        MeshVersion = mesh.Version;
        World = world;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        BoundsCentre = (boundsMin + boundsMax) / 2f;
        BoundsRadius = (boundsMax - boundsMin).Length() / 2f;
        var count = mesh.SubMeshCount;
        if (_materials.Length != count)
        {
            _materials = new Material?[count];
            _materialVersions = new int[count];
        }

        var batchable = mesh.Vertices.Length <= maxVertices && mesh.TriangleIndexCount > 0;
        for (var s = 0; s < count; s++)
        {
            var m = SurfaceMaterials.For(Renderer, s);
            _materials[s] = m;
            _materialVersions[s] = m?.Version ?? 0;
            batchable &= SurfaceMaterials.KindOf(m) != SurfaceKind.Melt && SurfaceMaterials.IsOpaque(SurfaceMaterials.ColorOf(m));
        }

        Batchable = batchable;
    }
}
