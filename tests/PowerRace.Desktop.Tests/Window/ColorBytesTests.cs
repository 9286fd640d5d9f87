/*
 * Checks GeometryBuffer.ToColor, which turns four float channels into bytes. Chosen values cover
 * the special cases, and a seeded sweep then compares all four channels with Reference, a plain
 * one-channel version of the same rule.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Batching;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>Colours become raylib's bytes channel by channel: clamped, scaled to 255 and rounded half to even.</summary>
public class ColorBytesTests
{
    /// <summary>
    /// The ties show the rounding: 0.5 scales to 127.5 and goes up to 128, 2.5 goes down to 2 and
    /// 3.5 up to 4.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    [InlineData(-0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(2.5f / 255f, 2)]
    [InlineData(3.5f / 255f, 4)]
    public void Each_channel_is_clamped_scaled_and_rounded_half_to_even(float channel, int expected)
    {
        var color = GeometryBuffer.ToColor(new Vector4(channel, 0.25f, channel, 1f));

        Assert.Equal(expected, color.R);
        Assert.Equal(expected, color.B);
        Assert.Equal(64, color.G);
        Assert.Equal(255, color.A);
    }

    [Fact]
    public void All_four_channels_match_the_one_channel_rule_over_many_values()
    {
        var random = new Random(3);
        for (var i = 0; i < 20_000; i++)
        {
            // Around every step and half step of the byte scale, and well outside 0..1.
            var v = new Vector4(Near(random), Near(random), Near(random), (float)((random.NextDouble() * 3.0) - 1.0));
            var color = GeometryBuffer.ToColor(v);
            Assert.Equal((Reference(v.X), Reference(v.Y), Reference(v.Z), Reference(v.W)), (color.R, color.G, color.B, color.A));
        }
    }

    /// <summary>
    /// Steps of 1/510 land on each whole and half byte value, and a nudge of up to 0.0000005 puts
    /// samples on both sides of the ties.
    /// </summary>
    private static float Near(Random random) => (random.Next(-3, 515) / 510f) + ((float)(random.NextDouble() - 0.5) * 1e-6f);

    /// <summary>
    /// NaN is handled first because Math.Clamp passes it through; MathF.Round takes ties to the
    /// even number by default.
    /// </summary>
    private static byte Reference(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
