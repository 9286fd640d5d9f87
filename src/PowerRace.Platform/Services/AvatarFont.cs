namespace PowerRace.Platform.Services;

/// <summary>
/// A 5 × 7 pixel font of the capital letters, the digits and "?", built in so that pictures with letters can
/// be made without a window or a font file. Each glyph is seven rows of five bits, the leftmost bit first.
/// </summary>
internal static class AvatarFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    private const string Letters =
        "01110 10001 10001 11111 10001 10001 10001|" + // A
        "11110 10001 10001 11110 10001 10001 11110|" + // B
        "01110 10001 10000 10000 10000 10001 01110|" + // C
        "11100 10010 10001 10001 10001 10010 11100|" + // D
        "11111 10000 10000 11110 10000 10000 11111|" + // E
        "11111 10000 10000 11110 10000 10000 10000|" + // F
        "01110 10001 10000 10111 10001 10001 01111|" + // G
        "10001 10001 10001 11111 10001 10001 10001|" + // H
        "01110 00100 00100 00100 00100 00100 01110|" + // I
        "00111 00010 00010 00010 00010 10010 01100|" + // J
        "10001 10010 10100 11000 10100 10010 10001|" + // K
        "10000 10000 10000 10000 10000 10000 11111|" + // L
        "10001 11011 10101 10101 10001 10001 10001|" + // M
        "10001 10001 11001 10101 10011 10001 10001|" + // N
        "01110 10001 10001 10001 10001 10001 01110|" + // O
        "11110 10001 10001 11110 10000 10000 10000|" + // P
        "01110 10001 10001 10001 10101 10010 01101|" + // Q
        "11110 10001 10001 11110 10100 10010 10001|" + // R
        "01111 10000 10000 01110 00001 00001 11110|" + // S
        "11111 00100 00100 00100 00100 00100 00100|" + // T
        "10001 10001 10001 10001 10001 10001 01110|" + // U
        "10001 10001 10001 10001 10001 01010 00100|" + // V
        "10001 10001 10001 10101 10101 10101 01010|" + // W
        "10001 10001 01010 00100 01010 10001 10001|" + // X
        "10001 10001 01010 00100 00100 00100 00100|" + // Y
        "11111 00001 00010 00100 01000 10000 11111";   // Z

    private const string Digits =
        "01110 10001 10011 10101 11001 10001 01110|" + // 0
        "00100 01100 00100 00100 00100 00100 01110|" + // 1
        "01110 10001 00001 00010 00100 01000 11111|" + // 2
        "11111 00010 00100 00010 00001 10001 01110|" + // 3
        "00010 00110 01010 10010 11111 00010 00010|" + // 4
        "11111 10000 11110 00001 00001 10001 01110|" + // 5
        "00110 01000 10000 11110 10001 10001 01110|" + // 6
        "11111 00001 00010 00100 01000 01000 01000|" + // 7
        "01110 10001 10001 01110 10001 10001 01110|" + // 8
        "01110 10001 10001 01111 00001 00010 01100";   // 9

    private const string Unknown = "01110 10001 00001 00010 00100 00000 00100";

    private static readonly byte[][] LetterGlyphs = Parse(Letters);
    private static readonly byte[][] DigitGlyphs = Parse(Digits);
    private static readonly byte[] UnknownGlyph = Parse(Unknown)[0];

    /// <summary>Whether the font has a glyph of its own for <paramref name="c"/>.</summary>
    public static bool Has(char c) => c is >= 'A' and <= 'Z' or >= '0' and <= '9' or '?';

    /// <summary>The seven rows of <paramref name="c"/>; "?" for a character the font lacks.</summary>
    public static ReadOnlySpan<byte> Glyph(char c) => c switch
    {
        >= 'A' and <= 'Z' => LetterGlyphs[c - 'A'],
        >= '0' and <= '9' => DigitGlyphs[c - '0'],
        _ => UnknownGlyph,
    };

    /// <summary>Whether the pixel at column <paramref name="x"/> (0 left) of a row is set.</summary>
    public static bool IsSet(byte row, int x) => ((row >> (GlyphWidth - 1 - x)) & 1) != 0;

    private static byte[][] Parse(string table)
    {
        var glyphs = table.Split('|');
        var result = new byte[glyphs.Length][];
        for (var g = 0; g < glyphs.Length; g++)
        {
            var rows = glyphs[g].Split(' ');
            result[g] = new byte[GlyphHeight];
            for (var r = 0; r < GlyphHeight; r++)
            {
                result[g][r] = Convert.ToByte(rows[r], 2);
            }
        }

        return result;
    }
}
