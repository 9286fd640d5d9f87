using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Which of a mesh's looks to draw: its own near the camera, its low-detail stand-in (when it has one) from
/// <see cref="LowDetailFrom"/> on. A figure there is a few dozen pixels tall at most, too small for its eyes and
/// trims to show, while each of their vertices costs the software rasteriser as much as any other.
/// </summary>
internal static class DetailLevel
{
    public const float LowDetailFrom = 30f;

    /// <summary>Whether all of the sphere at <paramref name="centre"/> lies far enough from <paramref name="eye"/> for low detail.</summary>
    public static bool IsFar(Vector3 eye, Vector3 centre, float radius) =>
        Vector3.Distance(eye, centre) - radius >= LowDetailFrom;

    /// <summary>The mesh to draw for <paramref name="mesh"/>: its stand-in when far and the stand-in has the same sub-meshes.</summary>
    public static Mesh Pick(Mesh mesh, bool far) =>
        far && mesh.LowDetail is { } low && low.SubMeshCount == mesh.SubMeshCount ? low : mesh;
}
