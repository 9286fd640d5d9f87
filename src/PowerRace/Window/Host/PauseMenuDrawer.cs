/*
 * Paints the pause screen in one pass, back to front: the band, the title, the buttons and then
 * the footer. All placement comes from PauseMenu, recomputed from the screen size on each call, so
 * nothing is kept between frames.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.UI;
using Raylib_cs;

namespace PowerRace.Desktop.Window.Host;

/// <summary>Draws <see cref="PauseMenu"/> over the paused frame; the button under the pointer is lit.</summary>
internal static class PauseMenuDrawer
{
    private static readonly Color Band = new(0, 0, 0, 170);
    private static readonly Color Face = new(247, 249, 249, 235);
    private static readonly Color Lit = new(255, 228, 92, 255);
    private static readonly Vector4 Ink = new(0.12f, 0.12f, 0.14f, 1f);

    public static void Draw(UiDrawer ui, Vector2 screen, Vector2 pointer, string footer)
    {
        UiDrawer.DrawBox(PauseMenu.Band(screen), Band);
        ui.DrawLabel(PauseMenu.Title, PauseMenu.TextSize(70f, screen), TextAlignment.MiddleCenter, PauseMenu.TitleRect(screen), Vector4.One);
        // Hit-testing uses the same rectangles as the drawing below, so the lit button is the one
        // under the pointer. The result is -1 when the pointer is on none, which matches no index
        // and leaves each face plain.
        var hover = PauseMenu.HitTest(pointer, screen);
        for (var i = 0; i < PauseMenu.Labels.Length; i++)
        {
            var rect = PauseMenu.ButtonRect(i, screen);
            UiDrawer.DrawBox(rect, i == hover ? Lit : Face);
            ui.DrawLabel(PauseMenu.Labels[i], PauseMenu.TextSize(30f, screen), TextAlignment.MiddleCenter, rect, Ink);
        }

        ui.DrawLabel(footer, PauseMenu.TextSize(20f, screen), TextAlignment.MiddleCenter, PauseMenu.FooterRect(screen), new Vector4(1f, 1f, 1f, 0.85f));
    }
}
