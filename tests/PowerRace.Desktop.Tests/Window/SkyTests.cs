using System.Numerics;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>
/// The sky, drawn after the opaque surfaces, shows exactly where nothing else is, and under see-through surfaces.
/// </summary>
public sealed class SkyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(1280f, 720f, 360f)]
    [InlineData(1280f, 720f, 359.2f)]
    [InlineData(800f, 600f, 1f)]
    [InlineData(1281f, 719f, 719f)]
    [InlineData(640f, 480f, 480f)]
    public void The_band_covers_whole_rows_from_the_top_down_to_the_horizon_across_the_width_at_the_far_plane(float width, float height, float horizonY)
    {
        var band = SkyBand.Corners(new Vector2(width, height), horizonY);

        Assert.NotNull(band);
        var (topLeft, bottomRight) = band.Value;
        Assert.Equal(0f, SkyBand.RowOf(topLeft.Y, height), 3);
        Assert.Equal(MathF.Ceiling(horizonY), SkyBand.RowOf(bottomRight.Y, height), 3);
        Assert.Equal(-1f, topLeft.X);
        Assert.Equal((int)width, (bottomRight.X + 1f) * width / 2f, 3);

        // The cleared depth buffer stands at the far plane: anything drawn there hides the sky.
        Assert.Equal(1f, SkyBand.FarDepth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void No_band_while_the_horizon_lies_above_the_first_row(float horizonY) =>
        Assert.Null(SkyBand.Corners(new Vector2(1280f, 720f), horizonY));

    [WindowFact]
    public void The_sky_shows_its_gradient_around_what_stands_in_it_and_through_what_is_see_through()
    {
        var shot = Shoot("sky");
        using var world = TestScenes.Headless("sky");

        var sky = SkyColors.From(TestScenes.SkyBackground);
        var zenith = GeometryBuffer.ToColor(sky.Zenith);
        var horizon = GeometryBuffer.ToColor(sky.Horizon);
        AssertNear((zenith.R, zenith.G, zenith.B), shot[640, 0], 2, "the top row");
        AssertNear((horizon.R, horizon.G, horizon.B), shot[640, 358], 3, "just above the horizon");

        // The box up in the sky keeps its own colour: the sky, drawn after it, does not cover it.
        Assert.True(SceneDrawingTests.IsReddish(shot.At(world, TestScenes.BoxInSky)), $"the box in the sky: {shot.At(world, TestScenes.BoxInSky)}");

        // Through the half see-through pane the sky's gradient shows at half strength; over the cleared background
        // alone the pane would be one colour, and a sky laid over it would hide it.
        var upper = TestScenes.OnScreen(world, TestScenes.PaneInSky + new Vector3(0f, 1.2f, -0.03f));
        var lower = TestScenes.OnScreen(world, TestScenes.PaneInSky + new Vector3(0f, -1.2f, -0.03f));
        var beside = TestScenes.OnScreen(world, TestScenes.PaneInSky + new Vector3(-3f, 0f, 0f)).X;
        var skyChange = shot[beside, lower.Y].R - shot[beside, upper.Y].R;
        var paneChange = shot[upper.X, lower.Y].R - shot[upper.X, upper.Y].R;
        Assert.True(skyChange > 10, $"the sky grows paler downwards beside the pane: {skyChange}");
        Assert.True(paneChange > skyChange * 0.3f && paneChange < skyChange * 0.7f, $"the pane shows half the sky's change: {paneChange} against {skyChange}");
    }

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance, string where) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{where}: {actual}, expected about {expected}");

    private Png Shoot(string scene)
    {
        var path = Path.Combine(_folder.Path, scene + ".png");
        var run = WindowProcess.RunHelper(DesktopTestProgram.SceneCommand, scene, path);
        Assert.True(run.ExitCode == 0, run.ToString());
        return Png.Load(path);
    }
}
