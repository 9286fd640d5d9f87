/*
 * Runs the game as a process of its own in each test and judges it by what it leaves behind: exit
 * code, output and error text, a PNG and the settings file. The screenshot tests sample pixels or
 * count near-white ones inside a rectangle, while the benchmark tests parse the single JSON line
 * the program prints. Every run gets a fresh data folder under one temporary folder, so no run
 * starts from a level that another one stored. The exit code is checked first each time, with the
 * whole run as the failure message.
 */
using System.Text.Json;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>
/// The real program in its real window (under a virtual X screen when there is no display): the start
/// scene, a tap into level 1, the render benchmark, and the clear failure when there is no display at all.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has a temporary folder
    /// of its own.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void The_start_scene_shows_a_lit_track_under_the_sky_with_the_prompt()
    {
        var path = Path.Combine(_folder.Path, "start.png");
        var run = WindowProcess.RunGame("--screenshot", path, "--after", "1", "--data-dir", DataDir());

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Png.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 20, $"not one flat colour: {shot.DistinctColors()} colours");

        // Row 0 is the top of the picture. Blue must lead red by more than 40, which a grey or
        // white pixel cannot do.
        var sky = shot[640, 5];
        Assert.True(sky.B > sky.R + 40, $"sky at the top: {sky}");
        // Grey here means red and blue less than 30 apart; the limit of 140 on red also rules out
        // a pale or white surface.
        var track = shot[640, 700];
        Assert.True(Math.Abs(track.R - track.B) < 30 && track.R < 140, $"grey track at the bottom: {track}");

        // "TAP TO PLAY" sits centred at 78% of the height.
        var prompt = shot.Count(400, 520, 880, 600, c => c.R > 230 && c.G > 230 && c.B > 230);
        // The rectangle is centred on column 640, and its rows 520 to 600 enclose 78% of 720,
        // which is about 562.
        Assert.True(prompt > 500, $"the prompt's letters: {prompt} white pixels");
    }

    [WindowFact]
    public void A_tap_from_the_start_scene_plays_level_1_with_its_label()
    {
        var data = DataDir();
        var path = Path.Combine(_folder.Path, "level1.png");
        var run = WindowProcess.RunGame("--autoplay", "--screenshot", path, "--after", "0.8", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Reads the settings file back after the process has exited, so this proves that the level
        // reached the disk and not just the game's memory.
        var stored = new SettingsStore(Path.Combine(data, SettingsStore.DefaultFileName), new Debug());
        Assert.Equal(1, stored.GetInt(GameManager.LevelKey));

        var shot = Png.Load(path);
        Assert.True(shot.DistinctColors() > 20, $"not one flat colour: {shot.DistinctColors()} colours");
        // Takes a strip near the top edge, over the same middle columns as the prompt. The limit
        // of 230 on all three channels keeps coloured scenery out of the count.
        var label = shot.Count(400, 12, 880, 84, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(label > 300, $"the \"LEVEL: 1\" label's letters: {label} white pixels");
    }

    [WindowFact]
    public void Two_screenshots_with_the_same_seed_and_time_are_the_same_picture()
    {
        // Mid-race, with particles, beams and tweens under way: each of them must follow game time only.
        var first = Path.Combine(_folder.Path, "first.png");
        var second = Path.Combine(_folder.Path, "second.png");
        // Select is lazy, so ToList is what starts the two processes here, one after the other.
        // DataDir is called inside the lambda to give each run its own folder; with a shared one
        // the second could start from what the first had stored.
        var runs = new[] { first, second }.Select(path =>
            WindowProcess.RunGame("--autoplay", "--seed", "7", "--screenshot", path, "--after", "6.5", "--data-dir", DataDir())).ToList();

        Assert.All(runs, run => Assert.True(run.ExitCode == 0, run.ToString()));
        // Compares the files byte for byte, so one differing pixel is enough to fail.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    [WindowFact]
    public void The_render_benchmark_plays_level_1_and_prints_its_frame_times()
    {
        var run = WindowProcess.RunGame("--benchmark-render", "0.5", "--data-dir", DataDir());

        Assert.True(run.ExitCode == 0, run.ToString());
        // Exactly one non-blank line may be printed; trimming also drops a carriage return at its
        // end.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The elements read below belong to this document, so it has to stay undisposed until the
        // last check.
        using var json = JsonDocument.Parse(line);
        var r = json.RootElement;
        Assert.Equal("render", r.GetProperty("benchmark").GetString());
        Assert.Equal(LevelFiles.LoadAll()[0].Name, r.GetProperty("scene").GetString());
        Assert.Equal((1280, 720), (r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32()));
        Assert.True(r.GetProperty("frames").GetInt32() > 0, line);
        Assert.True(r.GetProperty("meanFrameMs").GetDouble() > 0, line);
        // A few very slow frames can lift the mean above the 99th percentile, so only half the
        // mean is demanded: with a mean of 10 ms, a p99 of 5 ms still passes.
        Assert.True(r.GetProperty("p99FrameMs").GetDouble() >= r.GetProperty("meanFrameMs").GetDouble() * 0.5, line);
        Assert.True(r.GetProperty("fps").GetDouble() > 0, line);

        // The level's still scenery is merged: fewer draws than there are renderers it covers.
        Assert.True(r.GetProperty("batchedRenderers").GetInt32() > r.GetProperty("batches").GetInt32(), line);
    }

    [WindowFact]
    public void The_empty_window_benchmark_draws_nothing_and_prints_the_same_figures()
    {
        var run = WindowProcess.RunGame("--benchmark-render", "0.3", "--benchmark-scene", "empty", "--data-dir", DataDir());

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var json = JsonDocument.Parse(line);
        var r = json.RootElement;
        Assert.Equal("empty window", r.GetProperty("scene").GetString());
        Assert.Equal((1280, 720), (r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32()));
        Assert.True(r.GetProperty("frames").GetInt32() > 0, line);
        Assert.True(r.GetProperty("fps").GetDouble() > 0, line);
        // Frames were counted above, so zero draw calls means that frames ran with nothing drawn
        // in them.
        Assert.Equal(0, r.GetProperty("drawCalls").GetInt32());
    }

    [LinuxFact]
    public void Without_a_display_the_window_fails_with_exit_code_1_and_says_why()
    {
        var path = Path.Combine(_folder.Path, "never.png");
        var run = WindowProcess.RunGameWithoutDisplay("--screenshot", path, "--data-dir", DataDir());

        // Asks for exactly 1, so a crash that ends with another code does not pass as the reported
        // failure.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot open the window", run.Error, StringComparison.Ordinal);
        Assert.Contains("DISPLAY", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Only composes a path, with a new name at every call. A test that needs the folder after the
    /// run must keep the returned value.
    /// </summary>
    private string DataDir() => Path.Combine(_folder.Path, "data-" + Guid.NewGuid().ToString("N"));
}
