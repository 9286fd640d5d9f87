/*
 * Plays whole automatic runs through Program.Run and checks what they print and store. The Run
 * helper builds the arguments, captures both outputs and parses each printed line as JSON: the
 * level lines come first and the summary last. Progress lives in the data folder, so tests that
 * compare two runs use two folders, and the one about resuming uses the same folder twice.
 */
using System.Text.Json;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Headless;

/// <summary>The headless automatic run, in process: one JSON line per level, a summary, and the level kept on disk.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void Four_levels_with_seed_1_print_who_won_each_race_and_store_the_last_level_started()
    {
        using var folder = new TempFolder();

        var (code, lines, error) = Run(folder.Path);

        Assert.True(code == 0, error);
        // Four level lines and one summary.
        Assert.Equal(5, lines.Count);
        var levels = lines.Take(4).Select(l => l.RootElement).ToList();
        var level = 1;
        var eventCount = 0;
        foreach (var l in levels)
        {
            // A won level goes on to the next; a lost one is played again.
            Assert.Equal(level, l.GetProperty("level").GetInt32());
            // Scenes repeat in threes: level 3 uses scene 3 and level 4 returns to scene 1.
            Assert.Equal(((level - 1) % 3) + 1, l.GetProperty("scene").GetInt32());
            Assert.Equal("fitting", l.GetProperty("policy").GetString());
            var winner = l.GetProperty("winner").GetString();
            var ending = winner switch
            {
                "player" => "Level Achieved",
                "rival" => "Level Failed",
                _ => throw new Xunit.Sdk.XunitException($"no winner in {l.GetRawText()}"),
            };
            Assert.Equal(
                [$"Level Start {level}", $"{ending} {level}"],
                l.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).ToArray());
            Assert.True(l.GetProperty("frames").GetInt64() > 0);
            Assert.True(l.GetProperty("gameSeconds").GetDouble() >= 10.0);
            eventCount += 2;
            // The expected level follows the printed winner, so the test does not fix who wins:
            // win, loss, win, win would give levels 1, 2, 2, 3.
            level += winner == "player" ? 1 : 0;
        }

        var summary = lines[4].RootElement;
        Assert.Equal(4, summary.GetProperty("levels").GetInt32());
        Assert.Equal(levels.Count(l => l.GetProperty("winner").GetString() == "player"), summary.GetProperty("wins").GetInt32());
        Assert.Equal(JsonValueKind.Number, summary.GetProperty("framesPerSecond").ValueKind);
        Assert.True(summary.GetProperty("secondsToFirstRaceFrame").GetDouble() > 0);
        Assert.True(summary.GetProperty("allocatedBytesPerRacingFrame").GetDouble() >= 0);

        var store = SettingsStore.InFolder(folder.Path, new Debug());
        // The store keeps the last level started, not the next one. After a final win the local
        // variable is already one higher, so the last printed line is used instead.
        Assert.Equal(levels[^1].GetProperty("level").GetInt32(), store.GetInt("level"));
        // Each line of the file is one event, two for every race, replays of a lost level
        // included.
        Assert.Equal(eventCount, File.ReadAllLines(Path.Combine(folder.Path, "app-events.jsonl")).Length);
    }

    [Fact]
    public void A_second_run_on_the_same_data_folder_replays_the_last_level_started()
    {
        using var folder = new TempFolder();
        var (_, first, _) = Run(folder.Path, levels: 2);
        var last = first[1].RootElement.GetProperty("level").GetInt32();

        // No level is passed on the command line, so the starting level can only come from the
        // folder. It is the last one started even if that race was won.
        var (code, lines, _) = Run(folder.Path, levels: 1);

        Assert.Equal(0, code);
        Assert.Equal(last, lines[0].RootElement.GetProperty("level").GetInt32());
        Assert.Equal(((last - 1) % 3) + 1, lines[0].RootElement.GetProperty("scene").GetInt32());
    }

    [Fact]
    public void The_same_seed_prints_the_same_level_lines()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        // Taking three of the five lines leaves out the summary, whose speed and start-up time are
        // measured and differ between runs.
        var first = Run(a.Path, seed: "42").Lines.Take(3).Select(l => l.RootElement.GetRawText());
        var second = Run(b.Path, seed: "42").Lines.Take(3).Select(l => l.RootElement.GetRawText());

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("fitting", "player")]
    [InlineData("wrong", "rival")]
    [InlineData("burst", "rival")]
    [InlineData("none", "rival")]
    public void The_policy_decides_the_first_race_and_each_line_names_it(string policy, string winner)
    {
        // Separate folders make both runs start at level 1; in a shared one the second would read
        // the stored progress and might print another level.
        using var a = new TempFolder();
        using var b = new TempFolder();

        var (code, lines, error) = Run(a.Path, levels: 1, policy: policy);
        var again = Run(b.Path, levels: 1, policy: policy).Lines;

        Assert.True(code == 0, error);
        var line = lines[0].RootElement;
        Assert.Equal(policy, line.GetProperty("policy").GetString());
        Assert.Equal(winner, line.GetProperty("winner").GetString());
        Assert.Equal(line.GetRawText(), again[0].RootElement.GetRawText());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_the_run_goes_on()
    {
        using var folder = new TempFolder();
        // A folder with the log's name makes opening the log file fail, while the data folder
        // itself stays usable.
        Directory.CreateDirectory(Path.Combine(folder.Path, "powerrace.log"));

        var (code, lines, error) = Run(folder.Path, levels: 1);

        Assert.Equal(0, code);
        // One level line and the summary: the failed log costs the run none of its output.
        Assert.Equal(2, lines.Count);
        Assert.Contains("cannot write the log file", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null policy leaves --policy out, so the program's default applies. The level number is
    /// formatted with the invariant culture to keep the argument the same on any machine.
    /// </summary>
    private static (int Code, List<JsonDocument> Lines, string Error) Run(string dataDir, int levels = 4, string seed = "1", string? policy = null)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        string[] args = ["--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", dataDir];
        var code = Program.Run(policy is null ? args : [.. args, "--policy", policy], output, error);
        // Empty entries are dropped because the text ends in a newline. A carriage return left by
        // Windows line ends is whitespace to the JSON parser. Any printed line that is not JSON
        // fails the test here.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l)).ToList();
        return (code, lines, error.ToString());
    }
}
