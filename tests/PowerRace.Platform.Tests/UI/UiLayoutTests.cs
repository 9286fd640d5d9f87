/*
 * Checks how a UiRect turns anchors, pivot, position and size into a screen rectangle. Each table
 * row is applied to a fresh rect on a canvas and compared with pixels worked out by hand, with y
 * growing downwards from the top-left corner. Two more tests cover a scaled parent and a rect that
 * has no canvas above it.
 */
using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Where the anchors coincide, SizeDelta is the size itself; where they lie apart, it is added
    /// to the span between them. The stretched bar is therefore 1280 - 40 = 1240 wide and, centred
    /// by its pivot, starts at x 20. In the 2x row the offset doubles too: 1280 + 200 - 200 = 1280.
    /// </summary>
    public static TheoryData<string, Vector2, UiRectSetup, ScreenRect> Layouts => new()
    {
        // Canvas 1280×720 on a 1280×720 screen: canvas units are pixels.
        { "centred", new(1280, 720), new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100)), new(540, 310, 200, 100) },
        { "top-left corner, pivot top-left", new(1280, 720), new(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 40)), new(10, 20, 50, 40) },
        { "bottom-right corner, pivot bottom-right", new(1280, 720), new(Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50)), new(1170, 660, 100, 50) },
        { "stretched bar along the bottom", new(1280, 720), new(new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(-40, 80)), new(20, 640, 1240, 80) },
        // Twice the reference size: everything doubles.
        { "centred at 2x", new(2560, 1440), new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(200, 100)), new(1280, 620, 400, 200) },
        // A wider screen at match 0.5: scale sqrt(2 × 1) ~ 1.414 and the canvas is 1280×2/1.414 wide.
        { "bottom-left on a wide screen", new(2560, 720), new(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 100)), new(0, 720 - 141.42136f, 141.42136f, 141.42136f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_a_rect_on_the_scaled_canvas(string layout, Vector2 screen, UiRectSetup setup, ScreenRect expected)
    {
        using var ui = new UiFixture(screen);
        var rect = ui.T.Create(layout, ui.Canvas.GameObject).AddComponent<UiRect>();
        setup.Apply(rect);

        var actual = rect.GetScreenRect(screen);

        // Compares to two decimals because the wide-screen row has a square root in its scale, so
        // its expected values are rounded.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void A_parents_scale_shrinks_its_children_towards_the_parents_pivot()
    {
        using var ui = new UiFixture();
        var panel = ui.T.Create("panel", ui.Canvas.GameObject);
        panel.AddComponent<UiRect>().Stretch();
        var child = ui.Image("retry", panel, new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(100, 50));

        // The child's centre lies (200, 100) from the pivot, so halving moves it to (740, 410) and
        // makes it 50 × 25, giving the corner (715, 397.5).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // Unscaled the child spans x 790..890, y 435..485; halved about the screen centre (640, 360).
        Assert.Equal(new ScreenRect(715, 397.5f, 50, 25), child.GetScreenRect(ui.Ui.ScreenSize));
    }

    [Fact]
    public void Objects_outside_a_canvas_have_no_place_on_screen()
    {
        using var ui = new UiFixture();
        var loose = ui.T.Create("loose").AddComponent<UiRect>();

        // Without a canvas there is no scale or area to measure against, so the result is the
        // default rectangle and no exception is thrown.
        Assert.Equal(default, loose.GetScreenRect(ui.Ui.ScreenSize));
    }
}

/// <summary>A row of the layout table.</summary>
public sealed record UiRectSetup(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    public void Apply(UiRect rect)
    {
        // Overwrites all five layout values, so a row's result does not depend on what a new
        // UiRect starts with.
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = SizeDelta;
    }
}
