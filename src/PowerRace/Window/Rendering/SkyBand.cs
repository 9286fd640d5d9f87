using System.Numerics;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Where the sky's gradient goes on screen, in clip space at the far plane: from the top row down to the horizon's,
/// across the whole width. Drawn after the opaque surfaces there, it passes the depth test only where nothing was
/// drawn, so the pixels the street already covers are never shaded twice.
/// </summary>
internal static class SkyBand
{
    /// <summary>Clip-space depth of the far plane, where a cleared depth buffer stands.</summary>
    public const float FarDepth = 1f;

    /// <summary>
    /// The band's corners in clip space for a <paramref name="screen"/>-sized window whose horizon lies
    /// <paramref name="horizonY"/> pixels from the top: the same whole pixels a screen-space rectangle from (0, 0) to
    /// (whole width, <paramref name="horizonY"/> rounded up) covers. Empty (null) above the first row.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 BottomRight)? Corners(Vector2 screen, float horizonY)
    {
        if (horizonY < 1f || screen.X < 1f || screen.Y < 1f)
        {
            return null;
        }

        var width = (int)screen.X;
        var bottom = MathF.Ceiling(horizonY);
        return (new Vector2(-1f, 1f), new Vector2((2f * width / screen.X) - 1f, 1f - (2f * bottom / screen.Y)));
    }

    /// <summary>The row (pixels from the top) that clip-space <paramref name="y"/> lands on in a window <paramref name="height"/> high.</summary>
    public static float RowOf(float y, float height) => (1f - y) * height / 2f;
}
