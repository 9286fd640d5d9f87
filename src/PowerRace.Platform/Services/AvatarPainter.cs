using System.Globalization;
using System.Text;

namespace PowerRace.Platform.Services;

/// <summary>
/// Paints a profile picture from a name: its initials in white on a disc whose colour the name picks, on a
/// transparent square. The same name always gives the same picture.
/// </summary>
public static class AvatarPainter
{
    public const int MaxSize = 1024;

    private static readonly uint[] Palette = [0x2F6FE0, 0xD8352A, 0x1E8449, 0x8E44AD, 0xD35400, 0x16A085, 0xC0392B, 0x2C3E50];

    /// <summary>Up to two initials: the first letter or digit of the first two words, in capitals; "?" when there is none.</summary>
    public static string Initials(string? name)
    {
        var initials = new StringBuilder(2);
        foreach (var word in (name ?? string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var c in Fold(word))
            {
                if (char.IsLetterOrDigit(c))
                {
                    initials.Append(AvatarFont.Has(c) ? c : '?');
                    break;
                }
            }

            if (initials.Length == 2)
            {
                break;
            }
        }

        return initials.Length == 0 ? "?" : initials.ToString();
    }

    /// <summary>An RGBA picture <paramref name="size"/> pixels square (clamped to 1..<see cref="MaxSize"/>).</summary>
    public static RgbaImage Paint(string? name, int size = 128)
    {
        size = Math.Clamp(size, 1, MaxSize);
        var rgba = new byte[size * size * 4];
        var color = Palette[StableHash(name ?? string.Empty) % (uint)Palette.Length];
        PaintDisc(rgba, size, color);
        PaintText(rgba, size, Initials(name));
        return new RgbaImage(size, size, rgba);
    }

    private static void PaintDisc(byte[] rgba, int size, uint color)
    {
        var r = (byte)(color >> 16);
        var g = (byte)(color >> 8);
        var b = (byte)color;
        var centre = size / 2f;
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // One pixel of soft edge, so the disc is round rather than stepped.
                var d = MathF.Sqrt(Sq(x + 0.5f - centre) + Sq(y + 0.5f - centre));
                var coverage = Math.Clamp(radius - d, 0f, 1f);
                var i = ((y * size) + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
    }

    private static void PaintText(byte[] rgba, int size, string text)
    {
        // Glyphs one blank column apart, scaled by whole pixels to about half the picture's width.
        var columns = (text.Length * AvatarFont.GlyphWidth) + (text.Length - 1);
        var scale = Math.Max(1, Math.Min((int)(size * 0.5f / columns), (int)(size * 0.42f / AvatarFont.GlyphHeight)));
        var left = (size - (columns * scale)) / 2;
        var top = (size - (AvatarFont.GlyphHeight * scale)) / 2;
        for (var n = 0; n < text.Length; n++)
        {
            var glyph = AvatarFont.Glyph(text[n]);
            var glyphLeft = left + (n * (AvatarFont.GlyphWidth + 1) * scale);
            for (var row = 0; row < AvatarFont.GlyphHeight; row++)
            {
                for (var col = 0; col < AvatarFont.GlyphWidth; col++)
                {
                    if (AvatarFont.IsSet(glyph[row], col))
                    {
                        FillWhite(rgba, size, glyphLeft + (col * scale), top + (row * scale), scale);
                    }
                }
            }
        }
    }

    private static void FillWhite(byte[] rgba, int size, int x0, int y0, int scale)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(size, y0 + scale); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(size, x0 + scale); x++)
            {
                var i = ((y * size) + x) * 4;
                rgba[i] = 255;
                rgba[i + 1] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = 255;
            }
        }
    }

    /// <summary>Capitals without accents, so "émile" starts with E.</summary>
    private static string Fold(string word)
    {
        var folded = new StringBuilder(word.Length);
        foreach (var c in word.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                folded.Append(char.ToUpperInvariant(c));
            }
        }

        return folded.ToString();
    }

    private static uint StableHash(string text)
    {
        // FNV-1a: the same in every process, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }

    private static float Sq(float v) => v * v;
}
