using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>How the renderer reads a renderer's materials.</summary>
internal static class SurfaceMaterials
{
    /// <summary>Colour of a slot with no material: plain white, lit.</summary>
    public static readonly Vector4 MissingColor = Vector4.One;

    /// <summary>
    /// The material sub-mesh <paramref name="subMesh"/> draws with: its own slot, or the last slot when the
    /// renderer has fewer materials than the mesh has sub-meshes (a compound mesh with one material); null
    /// when there is none.
    /// </summary>
    public static Material? For(Renderer renderer, int subMesh)
    {
        var count = renderer.MaterialCount;
        return count == 0 ? null : renderer.GetDrawMaterial(Math.Min(subMesh, count - 1));
    }

    public static SurfaceKind KindOf(Material? material) => material?.ShaderName switch
    {
        Material.UnlitShader => SurfaceKind.Unlit,
        Material.MeltShader => SurfaceKind.Melt,
        _ => SurfaceKind.Lit,
    };

    public static Vector4 ColorOf(Material? material) => material?.Color ?? MissingColor;

    public static bool IsOpaque(Vector4 color) => color.W >= 0.999f;
}
