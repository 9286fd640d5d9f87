using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// The pause screen: "PAUSED" on a dark band with the buttons Resume, Title and Quit and a line of keys. It is
/// laid out on the race screen's 1280 × 720 reference and scaled as the race screen is, shrunk further when the
/// window is too narrow for it, so it is never clipped and never oversized.
/// </summary>
internal static class PauseMenu
{
    public const string Title = "PAUSED";

    public static readonly Vector2 Reference = new(1280f, 720f);

    private const float ContentWidth = 900f;
    private const float ButtonWidth = 260f;
    private const float ButtonHeight = 84f;
    private const float ButtonGap = 30f;

    /// <summary>The buttons in order, with their key.</summary>
    public static readonly string[] Labels = ["RESUME  Esc", "TITLE  T", "QUIT  Q"];

    /// <summary>Screen pixels per reference unit: the race screen's scale, capped so the menu fits the width.</summary>
    public static float ScaleFor(Vector2 screen)
    {
        var hud = MathF.Sqrt(screen.X / Reference.X * (screen.Y / Reference.Y));
        return MathF.Min(hud, screen.X * 0.96f / ContentWidth);
    }

    /// <summary>The dark band across the screen.</summary>
    public static ScreenRect Band(Vector2 screen)
    {
        var s = ScaleFor(screen);
        return new ScreenRect(0f, (screen.Y / 2f) - (150f * s), screen.X, 300f * s);
    }

    public static ScreenRect TitleRect(Vector2 screen)
    {
        var s = ScaleFor(screen);
        return new ScreenRect((screen.X - (ContentWidth * s)) / 2f, (screen.Y / 2f) - (130f * s), ContentWidth * s, 80f * s);
    }

    public static ScreenRect FooterRect(Vector2 screen)
    {
        var s = ScaleFor(screen);
        return new ScreenRect((screen.X - (ContentWidth * s)) / 2f, (screen.Y / 2f) + (100f * s), ContentWidth * s, 30f * s);
    }

    /// <summary>Button <paramref name="index"/> (0 Resume, 1 Title, 2 Quit).</summary>
    public static ScreenRect ButtonRect(int index, Vector2 screen)
    {
        var s = ScaleFor(screen);
        var row = ((ButtonWidth * 3f) + (ButtonGap * 2f)) * s;
        var x = ((screen.X - row) / 2f) + (index * (ButtonWidth + ButtonGap) * s);
        return new ScreenRect(x, (screen.Y / 2f) - (20f * s), ButtonWidth * s, ButtonHeight * s);
    }

    /// <summary>The button under <paramref name="point"/>, or -1.</summary>
    public static int HitTest(Vector2 point, Vector2 screen)
    {
        for (var i = 0; i < Labels.Length; i++)
        {
            if (ButtonRect(i, screen).Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The size the reference <paramref name="size"/> text is drawn at on this screen.</summary>
    public static float TextSize(float size, Vector2 screen) => size * ScaleFor(screen);
}
