using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// The material properties a melting object hands the melt shader: "position" (the melt origin, world
/// space), "speed", "activate" (1 once melting) and "startTime" (game seconds when it began). Numbers set
/// as the other kind (an integer speed, a float activate) are read all the same.
/// </summary>
internal static class MeltProperties
{
    public const string Position = "position";
    public const string Speed = "speed";
    public const string Activate = "activate";
    public const string StartTime = "startTime";

    public static Vector4 OriginOf(Material m, Vector3 fallback) =>
        m.Vectors.TryGetValue(Position, out var v) ? v : new Vector4(fallback, 0f);

    public static float SpeedOf(Material m) => Number(m, Speed);

    public static int ActiveOf(Material m) => Number(m, Activate) >= 0.5f ? 1 : 0;

    public static float StartTimeOf(Material m) => Number(m, StartTime);

    private static float Number(Material m, string name) =>
        m.Floats.TryGetValue(name, out var f) ? f : m.Ints.TryGetValue(name, out var i) ? i : 0f;
}
