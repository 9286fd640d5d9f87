using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using Raylib_cs;
using PowerRace.Platform.UI;
using UiImage = PowerRace.Platform.UI.Image;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Draws the UI draw list over the 3D view: images (plain or with a sprite, filled horizontally,
/// vertically or radially) and text labels with a soft shadow so they stay readable over the scene.
/// Raylib's built-in font is 10 pixels high, so letter sizes are snapped to whole multiples of it from 20 up, and
/// a line is drawn smaller where it would be wider than its rectangle (a panel still growing, a narrow window).
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    private readonly List<UiDrawItem> _items = [];
    private readonly TextCache _text = new();
    private readonly SpriteTextures _sprites = new();
    private readonly Font _font;

    public UiDrawer()
    {
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Draws <paramref name="ui"/>'s visible parts, back to front.</summary>
    public void Draw(UiSystem ui, long frame)
    {
        ui.CollectDrawList(_items);

        // UI triangles are wound either way; no face of a flat overlay should be culled.
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            switch (item.Element)
            {
                case UiImage image:
                    DrawImage(image, item.Rect, frame);
                    break;
                case Text text:
                    DrawText(text.Content, text.FontSize * item.Scale.Y, text.Alignment, item.Rect, text.DrawColor);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _items.Clear();
        if (frame % 60 == 0)
        {
            _sprites.Sweep(frame);
        }
    }

    /// <summary>Text in <paramref name="rect"/> at <paramref name="size"/> pixels (smaller when it would not fit), with its shadow.</summary>
    public void DrawLabel(string content, float size, TextAlignment alignment, ScreenRect rect, Vector4 color) =>
        DrawText(content, size, alignment, rect, color);

    /// <summary>A flat rectangle over what is drawn so far.</summary>
    public static void DrawBox(ScreenRect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);

    public void Dispose() => _sprites.Dispose();

    /// <summary>The pixel size raylib draws a label of <paramref name="size"/> at: a whole multiple of the 10-pixel font from 20 up.</summary>
    internal static int SnapFontSize(float size)
    {
        if (!(size > 0f))
        {
            return 0;
        }

        var px = (int)MathF.Round(size);
        return px >= 20 ? (int)MathF.Round(px / 10f) * 10 : Math.Max(px, 1);
    }

    /// <summary>The next size down from <paramref name="px"/> that <see cref="SnapFontSize"/> can give, 0 below 1.</summary>
    internal static int SmallerFontSize(int px) => px > 20 ? px - 10 : px - 1;

    private void DrawImage(UiImage image, ScreenRect rect, long frame)
    {
        var color = GeometryBuffer.ToColor(image.DrawColor);
        if (color.A == 0 || image.FillAmount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Texture2D? texture = image.Sprite is { HasPixels: true } sprite ? _sprites.Get(sprite, frame) : null;
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var (start, sweep) = image.GetRadialArc();
            DrawRadial(rect, start, sweep, color, texture);
            return;
        }

        var shown = image.GetFilledRect(rect);
        var dest = new Rectangle(shown.X, shown.Y, shown.Width, shown.Height);
        if (texture is { } tex)
        {
            var source = new Rectangle(
                (shown.X - rect.X) / rect.Width * tex.Width,
                (shown.Y - rect.Y) / rect.Height * tex.Height,
                shown.Width / rect.Width * tex.Width,
                shown.Height / rect.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
    }

    /// <summary>
    /// The part of the rectangle swept from <paramref name="startDegrees"/> by <paramref name="sweepDegrees"/>
    /// (screen degrees: 0 right, 90 down), as a fan from the centre through the rectangle's corners.
    /// </summary>
    private static void DrawRadial(ScreenRect rect, float startDegrees, float sweepDegrees, Color color, Texture2D? texture)
    {
        Span<float> angles = stackalloc float[12];
        var count = RadialFan.Angles(rect.Width, rect.Height, startDegrees, sweepDegrees, angles);
        if (count < 2)
        {
            return;
        }

        var centre = rect.Center;
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = RadialFan.EdgePoint(rect, angles[0]);
        for (var i = 1; i < count; i++)
        {
            var next = RadialFan.EdgePoint(rect, angles[i]);
            Corner(rect, centre);
            Corner(rect, previous);
            Corner(rect, next);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(ScreenRect rect, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The largest snapped size from <paramref name="px"/> down at which every line fits <paramref name="width"/>.</summary>
    private int FitWidth(byte[][] lines, int px, float width)
    {
        for (; px > 0; px = SmallerFontSize(px))
        {
            var fits = true;
            foreach (var line in lines)
            {
                fixed (byte* utf8 = line)
                {
                    if (Raylib.MeasureTextEx(_font, (sbyte*)utf8, px, px / 10f).X > width + 0.5f)
                    {
                        fits = false;
                        break;
                    }
                }
            }

            if (fits)
            {
                return px;
            }
        }

        return 0;
    }

    private void DrawText(string content, float size, TextAlignment alignment, ScreenRect rect, Vector4 drawColor)
    {
        var px = SnapFontSize(size);
        var color = GeometryBuffer.ToColor(drawColor);
        if (px == 0 || content.Length == 0 || color.A == 0)
        {
            return;
        }

        var lines = _text.Lines(content);
        px = FitWidth(lines, px, rect.Width);
        if (px == 0)
        {
            return;
        }

        var spacing = px / 10f;
        var gap = MathF.Round(px * 0.25f);
        var blockHeight = (lines.Length * px) + ((lines.Length - 1) * gap);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) / 2f),
            _ => rect.Y + rect.Height - blockHeight,
        };
        var shadowOffset = MathF.Max(1f, MathF.Round(px / 16f));
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        foreach (var line in lines)
        {
            fixed (byte* utf8 = line)
            {
                var text = (sbyte*)utf8;
                var width = Raylib.MeasureTextEx(_font, text, px, spacing).X;
                var x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + ((rect.Width - width) / 2f),
                    _ => rect.X + rect.Width - width,
                };

                // Whole pixels keep the bitmap font sharp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                Raylib.DrawTextEx(_font, text, at + new Vector2(shadowOffset), px, spacing, shadow);
                Raylib.DrawTextEx(_font, text, at, px, spacing, color);
            }

            y += px + gap;
        }
    }
}
