using System.Numerics;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>The light and fog of a frame, in the world's left-handed numbers.</summary>
internal readonly record struct SceneLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 ViewPosition,
    Vector3 FogColor,
    Vector2 FogRange)
{
    /// <summary>
    /// A sun high behind the camera's right shoulder (for a camera looking along +z), so tops are bright,
    /// faces towards the camera well lit and the left sides of things in shade.
    /// </summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f));
}
