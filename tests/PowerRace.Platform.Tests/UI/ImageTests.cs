/*
 * Checks the arithmetic behind partly filled images, and the size check on sprite pixel data.
 * FillAmount is clamped when set, then GetFilledRect cuts a rectangle for linear fills while
 * GetRadialArc gives a start angle and a signed sweep for radial ones.
 */
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_fill_amount_is_clamped_to_0_and_1(float set, float expected)
    {
        using var t = new TestWorld();
        var image = t.Create().AddComponent<Image>();

        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Y grows downwards, so vertical origin 0 keeps the lower half: 50 + 80 × 0.5 = 90. Radial
    /// fills get the whole rectangle back, since their cut is described by the arc instead.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 50f, 50f, 80f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 50f, 50f, 80f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 90f, 100f, 40f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 50f, 100f, 40f)]
    [InlineData(FillMethod.Radial360, 0, 100f, 50f, 100f, 80f)]
    public void A_linear_fill_keeps_the_part_next_to_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var t = new TestWorld();
        var image = t.Create().AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;

        Assert.Equal(new ScreenRect(x, y, w, h), image.GetFilledRect(new ScreenRect(100, 50, 100, 80)));
    }

    /// <summary>
    /// The sweep is 0.75 × 360 = 270 degrees, negative when counter-clockwise. The start drops by
    /// 90 degrees per origin step from 90, wrapping at 360, so origin 2 gives -90, which is 270.
    /// </summary>
    [Theory]
    [InlineData(0, true, 90f, 270f)]
    [InlineData(2, true, 270f, 270f)]
    [InlineData(3, false, 180f, -270f)]
    public void A_radial_fill_sweeps_from_its_origin(int origin, bool clockwise, float start, float sweep)
    {
        using var t = new TestWorld();
        var image = t.Create().AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.75f;

        Assert.Equal((start, sweep), image.GetRadialArc());
    }

    [Fact]
    public void A_sprites_pixels_must_match_its_size()
    {
        // Pixel data takes four bytes per pixel: 2 × 1 needs 8, so the 2 × 2 sprite below, which
        // needs 16, is refused.
        var sprite = new Sprite("avatar", 2, 1, new byte[8]);

        Assert.Equal((2, 1, true), (sprite.Width, sprite.Height, sprite.HasPixels));
        Assert.Throws<ArgumentException>(() => new Sprite("broken", 2, 2, new byte[8]));
        Assert.False(new Sprite("plain").HasPixels);
    }
}
