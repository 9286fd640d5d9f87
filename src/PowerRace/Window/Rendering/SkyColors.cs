using System.Numerics;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>The sky of a camera's background colour: deeper overhead, paler at the horizon, where the fog fades to.</summary>
internal readonly record struct SkyColors(Vector4 Zenith, Vector4 Horizon)
{
    public static SkyColors From(Vector4 background)
    {
        var zenith = new Vector4(background.X * 0.78f, background.Y * 0.85f, MathF.Min(1f, background.Z * 1.02f), 1f);
        var horizon = Vector4.Lerp(background with { W = 1f }, Vector4.One, 0.42f);
        return new SkyColors(zenith, horizon);
    }
}
