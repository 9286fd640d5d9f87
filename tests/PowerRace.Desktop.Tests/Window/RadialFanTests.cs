using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>The outline of a radial fill: it covers the filled share of the rectangle, on the right side, with straight edges.</summary>
public class RadialFanTests
{
    public static TheoryData<float, float, int, float, bool> Fills => new()
    {
        // width, height, origin, fill, clockwise
        { 100f, 100f, 2, 0.25f, true },
        { 100f, 100f, 2, 0.5f, true },
        { 100f, 100f, 0, 0.75f, true },
        { 100f, 100f, 1, 1f, true },
        { 100f, 100f, 3, 0.125f, false },
        { 160f, 80f, 2, 0.5f, true },
        { 160f, 80f, 1, 0.25f, false },
        { 160f, 80f, 0, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fan_covers_the_filled_share_of_the_rectangle_at_quarter_turns(float width, float height, int origin, float fill, bool clockwise)
    {
        var image = new Image { FillMethod = FillMethod.Radial360, FillOrigin = origin, FillAmount = fill, FillClockwise = clockwise };
        var rect = new ScreenRect(10f, 20f, width, height);
        var polygon = Fan(rect, image);

        // Quarter turns from an edge's middle (and eighths of a square) split the area in proportion.
        if (fill % 0.25f == 0f || width == height)
        {
            Assert.Equal(fill * width * height, Area(polygon), 0.01f * width * height);
        }

        foreach (var p in polygon)
        {
            Assert.InRange(p.X, rect.X - 1e-3f, rect.X + width + 1e-3f);
            Assert.InRange(p.Y, rect.Y - 1e-3f, rect.Y + height + 1e-3f);
        }
    }

    [Fact]
    public void Half_a_fill_from_the_top_clockwise_is_the_right_half()
    {
        var image = new Image { FillMethod = FillMethod.Radial360, FillOrigin = 2, FillAmount = 0.5f };
        var rect = new ScreenRect(0f, 0f, 100f, 60f);
        var polygon = Fan(rect, image);

        Assert.All(polygon, p => Assert.True(p.X >= 50f - 1e-3f, $"{p} is left of the middle"));
        Assert.Contains(polygon, p => Vector2.Distance(p, new Vector2(100f, 0f)) < 1e-3f);
        Assert.Contains(polygon, p => Vector2.Distance(p, new Vector2(100f, 60f)) < 1e-3f);
    }

    [Theory]
    [InlineData(100f, 100f, 0f)]
    [InlineData(0f, 100f, 180f)]
    [InlineData(100f, 0f, -90f)]
    public void An_empty_sweep_or_rectangle_has_no_outline(float width, float height, float sweep)
    {
        Span<float> angles = stackalloc float[12];
        Assert.Equal(0, RadialFan.Angles(width, height, 270f, sweep, angles));
    }

    /// <summary>The polygon the renderer draws: the centre, then the edge points in sweep order.</summary>
    private static List<Vector2> Fan(ScreenRect rect, Image image)
    {
        var (start, sweep) = image.GetRadialArc();
        Span<float> angles = stackalloc float[12];
        var count = RadialFan.Angles(rect.Width, rect.Height, start, sweep, angles);
        var polygon = new List<Vector2> { rect.Center };
        for (var i = 0; i < count; i++)
        {
            polygon.Add(RadialFan.EdgePoint(rect, angles[i]));
        }

        return polygon;
    }

    private static float Area(List<Vector2> polygon)
    {
        // Triangles from the centre; their signed areas share one sign when the points run one way round.
        var area = 0f;
        for (var i = 1; i + 1 < polygon.Count; i++)
        {
            var a = polygon[i] - polygon[0];
            var b = polygon[i + 1] - polygon[0];
            area += ((a.X * b.Y) - (a.Y * b.X)) / 2f;
        }

        return MathF.Abs(area);
    }
}
