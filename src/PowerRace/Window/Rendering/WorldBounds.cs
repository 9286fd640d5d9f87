using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>World-space boxes of placed meshes.</summary>
internal static class WorldBounds
{
    /// <summary>The axis-aligned box around <paramref name="local"/> placed by <paramref name="m"/> (row-vector convention).</summary>
    public static void Of(in Bounds local, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        min = centre - extents;
        max = centre + extents;
    }

    /// <summary>How far the point of the box <paramref name="min"/>..<paramref name="max"/> farthest from <paramref name="point"/> lies from it.</summary>
    public static float FarthestDistance(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Max(Vector3.Abs(point - min), Vector3.Abs(point - max)).Length();
}
