using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>A platform mesh as uploaded: for each sub-mesh, the raylib meshes (chunks) that hold its triangles.</summary>
internal sealed class GpuMesh : IDisposable
{
    public GpuMesh(int version, List<RlMesh>[] subMeshes)
    {
        Version = version;
        SubMeshes = subMeshes;
    }

    /// <summary>The mesh version this upload was made from.</summary>
    public int Version { get; }

    public List<RlMesh>[] SubMeshes { get; }

    public long LastUsedFrame { get; set; }

    public void Dispose()
    {
        foreach (var chunks in SubMeshes)
        {
            foreach (var chunk in chunks)
            {
                Raylib.UnloadMesh(chunk);
            }

            chunks.Clear();
        }
    }
}
