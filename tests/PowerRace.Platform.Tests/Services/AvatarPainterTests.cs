/*
 * Checks the painter that turns a name into a picture with initials, and the PNG codec that stores
 * such pictures. The painting tests read single pixels or compare whole RGBA buffers. The codec
 * tests encode a painted picture, then decode it either unchanged or after damaging the bytes,
 * where a refusal has to give no image and a reason.
 */
using PowerRace.Platform.Services;

namespace PowerRace.Platform.Tests.Services;

/// <summary>Profile pictures painted from a name, and the PNG round trip that caches them.</summary>
public class AvatarPainterTests
{
    /// <summary>
    /// Accents are dropped, so É gives E, while Ł has no such decomposition and becomes "?". Words
    /// without a letter or digit do not count: "!!! ???" gives a single "?", but two words in a
    /// script that cannot be drawn give "??".
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace", "AL")]
    [InlineData("ada", "A")]
    [InlineData("  grace   brewster murray hopper ", "GB")]
    [InlineData("Émile Zola", "EZ")]
    [InlineData("42 Wallaby Way", "4W")]
    [InlineData("Łukasz", "?")]
    [InlineData("李 小龍", "??")]
    [InlineData("!!! ???", "?")]
    [InlineData("", "?")]
    [InlineData(null, "?")]
    public void Initials_are_the_first_letters_of_the_first_two_words(string? name, string initials) =>
        Assert.Equal(initials, AvatarPainter.Initials(name));

    [Fact]
    public void The_picture_is_a_disc_with_white_initials_and_transparent_corners()
    {
        var image = AvatarPainter.Paint("Ada Lovelace");

        Assert.Equal((128, 128), (image.Width, image.Height));
        Assert.Equal(0, Pixel(image, 0, 0)[3]);
        Assert.Equal(0, Pixel(image, 127, 127)[3]);
        // This point lies near the top of the disc, above the rows searched for initials, so it
        // shows the plain disc colour.
        var disc = Pixel(image, 64, 10).ToArray();
        Assert.Equal(255, disc[3]);
        Assert.False(disc[0] == 255 && disc[1] == 255 && disc[2] == 255, "the disc is coloured, not white");

        var white = 0;
        for (var y = 40; y < 88; y++)
        {
            for (var x = 30; x < 98; x++)
            {
                var p = Pixel(image, x, y);
                white += p[0] == 255 && p[1] == 255 && p[2] == 255 ? 1 : 0;
            }
        }

        // The searched box has 68 × 48 = 3264 pixels. The lower bound proves that letters were
        // drawn, the upper one that they do not fill the box.
        Assert.InRange(white, 400, 2500);
    }

    [Fact]
    public void The_same_name_paints_the_same_picture_and_other_names_other_pictures()
    {
        Assert.Equal(AvatarPainter.Paint("Ada").Rgba, AvatarPainter.Paint("Ada").Rgba);
        Assert.NotEqual(AvatarPainter.Paint("Ada").Rgba, AvatarPainter.Paint("Bob").Rgba);
    }

    [Fact]
    public void A_painted_picture_survives_the_png_round_trip()
    {
        var image = AvatarPainter.Paint("Ada Lovelace");

        Assert.True(PngCodec.TryDecode(PngCodec.Encode(image), out var back, out var error), error);
        Assert.Equal((image.Width, image.Height), (back!.Width, back.Height));
        Assert.Equal(image.Rgba, back.Rgba);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = PngCodec.Encode(AvatarPainter.Paint("Ada"));
        var corrupt = (byte[])png.Clone();
        // The start and the last 20 bytes stay intact, so the file still begins and ends like a
        // PNG and only its inside is wrong.
        for (var i = 60; i < corrupt.Length - 20; i++)
        {
            corrupt[i] ^= 0x5A;
        }

        var huge = (byte[])png.Clone();
        // Bytes 16 to 19 of a PNG hold the width, highest byte first, so 128 becomes 0x7F000080,
        // over two billion pixels.
        huge[16] = 0x7F;

        return new TheoryData<string, byte[]>
        {
            { "claims to be enormous", huge },
            { "empty", [] },
            { "not a PNG", "GIF89a not a png at all"u8.ToArray() },
            { "cut short", png[..(png.Length / 2)] },
            { "cut after the header", png[..8] },
            { "scrambled inside", corrupt },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bytes_that_are_not_a_whole_png_are_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.False(PngCodec.TryDecode(bytes, out var image, out var error), what);
        Assert.Null(image);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row by row from the top. Pixel (64, 10) of a
    /// 128 wide image starts at (10 × 128 + 64) × 4 = 5376.
    /// </summary>
    private static ReadOnlySpan<byte> Pixel(RgbaImage image, int x, int y) => image.Rgba.AsSpan(((y * image.Width) + x) * 4, 4);
}
