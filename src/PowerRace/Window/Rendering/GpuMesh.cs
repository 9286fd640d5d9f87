using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// A platform mesh as uploaded: for each sub-mesh, the raylib meshes (chunks) that hold its triangles, and whether
/// they were uploaded nearest first (for opaque draws) or in build order (for blended ones).
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private readonly byte[] _held;
    private readonly BeforeLook?[] _before;

    public GpuMesh(int version, int subMeshCount)
    {
        Version = version;
        SubMeshes = new List<RlMesh>[subMeshCount];
        for (var s = 0; s < subMeshCount; s++)
        {
            SubMeshes[s] = new List<RlMesh>(1);
        }

        _held = new byte[subMeshCount];
        _before = new BeforeLook?[subMeshCount];
    }

    /// <summary>The mesh version this upload was made from.</summary>
    public int Version { get; }

    public List<RlMesh>[] SubMeshes { get; }

    public long LastUsedFrame { get; set; }

    /// <summary>Whether sub-mesh <paramref name="subMesh"/> is uploaded in the order asked for.</summary>
    public bool Holds(int subMesh, bool nearestFirst) => _held[subMesh] == Held(nearestFirst);

    public void Uploaded(int subMesh, bool nearestFirst) => _held[subMesh] = Held(nearestFirst);

    /// <summary>The look of sub-mesh <paramref name="subMesh"/> from before it, if one was made.</summary>
    public BeforeLook? BeforeOf(int subMesh) => _before[subMesh];

    /// <summary>Keeps <paramref name="look"/> as the look from before of <paramref name="subMesh"/>, freeing the one it replaces.</summary>
    public void SetBefore(int subMesh, BeforeLook look)
    {
        if (_before[subMesh] is { } old)
        {
            Unload(old.Chunks);
        }

        _before[subMesh] = look;
    }

    public static void Unload(List<RlMesh> chunks)
    {
        foreach (var chunk in chunks)
        {
            Raylib.UnloadMesh(chunk);
        }

        chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var chunks in SubMeshes)
        {
            Unload(chunks);
        }

        foreach (var look in _before)
        {
            if (look is not null)
            {
                Unload(look.Chunks);
            }
        }

        Array.Clear(_held);
        Array.Clear(_before);
    }

    private static byte Held(bool nearestFirst) => nearestFirst ? (byte)2 : (byte)1;
}
