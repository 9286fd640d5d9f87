using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Which of a mesh's looks to draw: its own near the camera, its low-detail stand-in (when it has one) from
/// <see cref="LowDetailFrom"/> on, its far form (when it has one) from <see cref="FarFormFrom"/> on. A figure
/// past the first is a few dozen pixels tall at most, too small for its eyes and trims to show, while each of
/// their vertices costs the software rasteriser as much as any other; past the second it is a handful of
/// pixels deep in the fog, where a box per part in its main colour looks the same.
/// </summary>
internal static class DetailLevel
{
    public const float LowDetailFrom = 30f;

    public const float FarFormFrom = 120f;

    /// <summary>Whether all of the sphere at <paramref name="centre"/> lies far enough from <paramref name="eye"/> for low detail.</summary>
    public static bool IsFar(Vector3 eye, Vector3 centre, float radius) =>
        Vector3.Distance(eye, centre) - radius >= LowDetailFrom;

    /// <summary>Whether all of the sphere at <paramref name="centre"/> lies far enough from <paramref name="eye"/> for the far form.</summary>
    public static bool IsFarthest(Vector3 eye, Vector3 centre, float radius) =>
        Vector3.Distance(eye, centre) - radius >= FarFormFrom;

    /// <summary>Whether all of the box <paramref name="min"/>..<paramref name="max"/> lies far enough from <paramref name="eye"/> for the far form.</summary>
    public static bool IsFarthest(Vector3 eye, Vector3 min, Vector3 max) =>
        Vector3.Distance(eye, Vector3.Clamp(eye, min, max)) >= FarFormFrom;

    /// <summary>The mesh to draw for <paramref name="mesh"/>: its stand-in when far and the stand-in has the same sub-meshes.</summary>
    public static Mesh Pick(Mesh mesh, bool far) =>
        far && mesh.LowDetail is { } low && low.SubMeshCount == mesh.SubMeshCount ? low : mesh;

    /// <summary>
    /// As <see cref="Pick(Mesh, bool)"/>, but the far form when <paramref name="farthest"/> and it has the same
    /// sub-meshes (past the far form's distance a mesh is also past the low-detail one).
    /// </summary>
    public static Mesh Pick(Mesh mesh, bool far, bool farthest) =>
        farthest && mesh.FarForm is { } form && form.SubMeshCount == mesh.SubMeshCount ? form : Pick(mesh, far || farthest);

    /// <summary>The mesh to draw for <paramref name="mesh"/> bounded by the sphere at <paramref name="centre"/>, seen from <paramref name="eye"/>.</summary>
    public static Mesh PickFor(Mesh mesh, Vector3 eye, Vector3 centre, float radius)
    {
        var distance = Vector3.Distance(eye, centre) - radius;
        return Pick(mesh, distance >= LowDetailFrom, distance >= FarFormFrom);
    }
}
