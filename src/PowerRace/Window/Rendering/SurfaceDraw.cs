using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// One sub-mesh of one renderer to draw on its own this frame, with the world bounds of its renderer;
/// <paramref name="Unfogged"/> when all of it lies nearer than the fog's start.
/// </summary>
internal readonly record struct SurfaceDraw(Mesh Mesh, int SubMesh, Material? Material, Matrix4x4 World, Vector3 BoundsMax, float Depth, bool Unfogged = false)
{
    public Vector3 BoundsMin { get; init; }
}
