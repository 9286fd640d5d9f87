using System.Text.Json;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Headless;

/// <summary>The headless automatic run, in process: one JSON line per level, a summary, and the level kept on disk.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void Four_levels_with_seed_1_play_scenes_1_2_3_1_and_store_level_4()
    {
        using var folder = new TempFolder();

        var (code, lines, error) = Run(folder.Path);

        Assert.True(code == 0, error);
        Assert.Equal(5, lines.Count);
        var levels = lines.Take(4).Select(l => l.RootElement).ToList();
        Assert.Equal([1, 2, 3, 1], levels.Select(l => l.GetProperty("scene").GetInt32()));
        Assert.Equal([1, 2, 3, 4], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(
            [["Level Start 1"], ["Level Start 2"], ["Level Start 3"], ["Level Start 4"]],
            levels.Select(l => l.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).ToArray()));
        Assert.All(levels, l =>
        {
            Assert.Equal(JsonValueKind.Null, l.GetProperty("winner").ValueKind);
            Assert.True(l.GetProperty("frames").GetInt64() > 0);
            Assert.True(l.GetProperty("gameSeconds").GetDouble() >= 1.0);
        });

        var summary = lines[4].RootElement;
        Assert.Equal(4, summary.GetProperty("levels").GetInt32());
        Assert.Equal(0, summary.GetProperty("wins").GetInt32());
        Assert.Equal(JsonValueKind.Number, summary.GetProperty("framesPerSecond").ValueKind);

        var store = SettingsStore.InFolder(folder.Path, new Debug());
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(4, File.ReadAllLines(Path.Combine(folder.Path, "app-events.jsonl")).Length);
    }

    [Fact]
    public void A_second_run_on_the_same_data_folder_replays_the_last_level_started()
    {
        using var folder = new TempFolder();
        Run(folder.Path, levels: 2);

        var (code, lines, _) = Run(folder.Path, levels: 2);

        Assert.Equal(0, code);
        Assert.Equal([2, 3], lines.Take(2).Select(l => l.RootElement.GetProperty("level").GetInt32()));
        Assert.Equal([2, 3], lines.Take(2).Select(l => l.RootElement.GetProperty("scene").GetInt32()));
    }

    [Fact]
    public void The_same_seed_prints_the_same_level_lines()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        var first = Run(a.Path, seed: "42").Lines.Take(3).Select(l => l.RootElement.GetRawText());
        var second = Run(b.Path, seed: "42").Lines.Take(3).Select(l => l.RootElement.GetRawText());

        Assert.Equal(first, second);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_the_run_goes_on()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "powerrace.log"));

        var (code, lines, error) = Run(folder.Path, levels: 1);

        Assert.Equal(0, code);
        Assert.Equal(2, lines.Count);
        Assert.Contains("cannot write the log file", error, StringComparison.Ordinal);
    }

    private static (int Code, List<JsonDocument> Lines, string Error) Run(string dataDir, int levels = 4, string seed = "1")
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(
            ["--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", dataDir],
            output,
            error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l)).ToList();
        return (code, lines, error.ToString());
    }
}
