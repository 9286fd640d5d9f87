/*
 * Checks that the UI follows the screen size of the headless host: one test taps a button placed
 * by the screen's corner and expects its click, the other tries sizes the host must refuse.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(2560f, 1440f)]
    [InlineData(800f, 1200f)]
    public void The_UI_lays_out_and_takes_taps_on_the_hosts_screen(float width, float height)
    {
        using var t = new TestWorld();
        var ui = UiSystem.Install(t.World);
        var screen = new Vector2(width, height);
        t.Host.ScreenSize = screen;
        var canvas = t.Create("canvas");
        canvas.AddComponent<Canvas>();
        var corner = t.Create("corner", canvas);
        var rect = corner.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(100f, 100f));
        corner.AddComponent<Image>();
        var taps = 0;
        corner.AddComponent<Button>().OnClick.AddListener(() => taps++);

        // The tap point is computed from the tested size, so the count reaches 1 only if the UI
        // laid the button out for that same size.
        t.Host.Tap(rect.GetScreenRect(screen).Center);
        t.Host.RunFrame();

        Assert.Equal(screen, ui.ScreenSize);
        Assert.Equal(1, taps);
    }

    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(1280f, -1f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(float.PositiveInfinity, 720f)]
    public void A_screen_without_a_positive_finite_size_is_refused(float width, float height)
    {
        using var t = new TestWorld();

        Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.ScreenSize = new Vector2(width, height));
        // A new host starts at 1280 by 720, and a refused assignment must leave that in place.
        Assert.Equal(new Vector2(1280f, 720f), t.Host.ScreenSize);
    }
}
