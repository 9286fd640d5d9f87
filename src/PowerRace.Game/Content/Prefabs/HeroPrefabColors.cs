using System.Numerics;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// What tells two heroes apart whatever body they wear: the colour scheme of every body (the body colours turned
/// round the colour wheel and shaded), the trim (belt, boots, the laser body's cape) and the ring under their
/// feet, which the race-progress bar's marker shares.
/// </summary>
/// <param name="Trim">RGBA of the belt, boots and cape.</param>
/// <param name="Marker">RGBA of the ground ring and the progress marker.</param>
public sealed record HeroColors(Vector4 Trim, Vector4 Marker)
{
    /// <summary>The player's blue, the colour of the player's start place; the bodies in their own colours.</summary>
    public static HeroColors Player { get; } = new(Rgb(0x1F5FD0), Rgb(0x3C8CF0));

    /// <summary>
    /// The rival's purple trim and red marker, the colour of the rival's start place; its bodies a quarter turn
    /// back round the wheel and darker (the red suit violet, the gold magenta, the ice green, the stone basalt).
    /// </summary>
    public static HeroColors Rival { get; } = new(Rgb(0x5B2C6F), Rgb(0xD8352A)) { HueTurn = -90f, Shade = 0.72f };

    /// <summary>Degrees a body colour is turned round the colour wheel.</summary>
    public float HueTurn { get; init; }

    /// <summary>Factor on a body colour's brightness.</summary>
    public float Shade { get; init; } = 1f;

    /// <summary>A body colour in this hero's scheme (alpha kept).</summary>
    public Vector4 Paint(Vector4 color)
    {
        if (HueTurn == 0f && Shade == 1f)
        {
            return color;
        }

        var max = MathF.Max(color.X, MathF.Max(color.Y, color.Z));
        var min = MathF.Min(color.X, MathF.Min(color.Y, color.Z));
        var chroma = max - min;
        var hue = 0f;
        if (chroma > 1e-5f)
        {
            hue = max == color.X ? ((color.Y - color.Z) / chroma % 6f)
                : max == color.Y ? ((color.Z - color.X) / chroma) + 2f
                : ((color.X - color.Y) / chroma) + 4f;
        }

        hue = (((hue * 60f) + HueTurn) % 360f + 360f) % 360f;
        var value = Math.Clamp(max * Shade, 0f, 1f);
        var saturation = max > 1e-5f ? chroma / max : 0f;
        var c = value * saturation;
        var x = c * (1f - MathF.Abs((hue / 60f % 2f) - 1f));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Vector4(r + m, g + m, b + m, color.W);
    }
}
