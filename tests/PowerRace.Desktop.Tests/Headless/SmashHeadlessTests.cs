/*
 * Plays smash runs through Program.Run in process, then reads back the JSON it printed and the
 * settings it left in a temporary data folder. Run is the shared way in: it fixes the arguments,
 * catches both writers in memory and returns exit code, parsed lines and error text. One test
 * checks a single play against its stored best; the other plays one seed twice and compares the
 * raw run lines.
 */
using System.Globalization;
using System.Text.Json;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Headless;

/// <summary>The headless smash runs, in process: one JSON line per run, a summary, the best kept on disk.</summary>
public class SmashHeadlessTests
{
    [Fact]
    public void Three_smash_runs_print_three_run_lines_and_a_summary_and_keep_the_best()
    {
        using var folder = new TempFolder();

        var (code, lines, error) = Run(folder.Path, seed: "1");

        Assert.True(code == 0, error);
        Assert.Equal(4, lines.Count);
        double? best = null;
        for (var i = 0; i < 3; i++)
        {
            var run = lines[i].RootElement;
            Assert.Equal("smash", run.GetProperty("mode").GetString());
            Assert.Equal(i + 1, run.GetProperty("run").GetInt32());
            Assert.Equal("finished", run.GetProperty("outcome").GetString());
            var seconds = run.GetProperty("seconds").GetDouble();
            Assert.InRange(seconds, 10.0, 120.0);
            // The expected best is the running minimum: times of 40, 35 and 38 must print bests of
            // 40, 35 and 35.
            best = Math.Min(best ?? seconds, seconds);
            Assert.Equal(best.Value, run.GetProperty("best").GetDouble(), 3);
        }

        var summary = lines[3].RootElement;
        Assert.Equal(("smash", 3, 3), (summary.GetProperty("mode").GetString(), summary.GetProperty("runs").GetInt32(), summary.GetProperty("finished").GetInt32()));
        Assert.Equal(JsonValueKind.Number, summary.GetProperty("framesPerSecond").ValueKind);
        var stored = SettingsStore.InFolder(folder.Path, new Debug()).GetString("smash_best");
        Assert.Equal(best!.Value, double.Parse(stored, CultureInfo.InvariantCulture), 3);

        // The smash run is outside the level cycle: no level started, none reported.
        Assert.False(SettingsStore.InFolder(folder.Path, new Debug()).HasKey("level"));
        // A missing event file and an empty one both pass.
        Assert.False(File.Exists(Path.Combine(folder.Path, "app-events.jsonl")) && File.ReadAllLines(Path.Combine(folder.Path, "app-events.jsonl")).Length > 0);
    }

    [Fact]
    public void The_same_seed_in_fresh_data_folders_prints_the_same_run_lines()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        // The summary is left out, so its framesPerSecond need not repeat. Each play gets its own
        // folder, since a best kept from the first could show in the second's run lines.
        var first = Run(a.Path, seed: "7").Lines.Take(3).Select(l => l.RootElement.GetRawText()).ToList();
        var second = Run(b.Path, seed: "7").Lines.Take(3).Select(l => l.RootElement.GetRawText()).ToList();

        Assert.Equal(3, first.Count);
        Assert.Equal(first, second);
    }

    private static (int Code, List<JsonDocument> Lines, string Error) Run(string dataDir, string seed)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["--headless", "--autoplay", "--mode", "smash", "--levels", "3", "--seed", seed, "--data-dir", dataDir], output, error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l)).ToList();
        return (code, lines, error.ToString());
    }
}
