/*
 * Checks how command-line arguments become DesktopOptions and which ones are refused. Accepted
 * input goes through DesktopCommandLine directly: Parse first, its Errors checked where the test
 * is about validity, then ToOptions on the result. Refused input and help go through the Run
 * helper, which calls Program.Run in process with string writers, so exit code, standard output
 * and standard error can be checked separately. No state is shared between tests; those that need
 * a folder make their own.
 */
using PowerRace.Game.Autoplay;

namespace PowerRace.Desktop.Tests.CommandLine;

/// <summary>Options are read into the program's settings; a bad value or combination is exit code 2 with a clear message.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The seed is the largest ulong, 18446744073709551615, so a parser that went through a signed
    /// 64-bit number would fail here.
    /// </summary>
    [Fact]
    public void Options_are_read_with_their_values()
    {
        using var folder = new TempFolder();
        var commandLine = new DesktopCommandLine();
        var result = commandLine.Parse(["--headless", "--autoplay", "--levels", "12", "--seed", "18446744073709551615", "--data-dir", folder.Path]);

        Assert.Empty(result.Errors);
        var options = commandLine.ToOptions(result);
        // Comparing whole objects also proves that options not on the command line keep the values
        // a new DesktopOptions starts with. LevelsGiven is true because --levels was typed,
        // whatever its number.
        Assert.Equal(new DesktopOptions { Headless = true, Autoplay = true, Levels = 12, LevelsGiven = true, Seed = ulong.MaxValue, DataDir = folder.Path }, options);
    }

    /// <summary>
    /// The first row passes no --mode at all and so covers the default; the expected modes are
    /// written as names and turned back into GameMode by Enum.Parse.
    /// </summary>
    [Theory]
    [InlineData(new string[0], nameof(GameMode.Race))]
    [InlineData(new[] { "--mode", "race" }, nameof(GameMode.Race))]
    [InlineData(new[] { "--mode", "smash" }, nameof(GameMode.Smash))]
    public void The_mode_says_what_the_automatic_player_plays_and_is_the_race_by_default(string[] mode, string expected)
    {
        var commandLine = new DesktopCommandLine();
        var result = commandLine.Parse(["--headless", "--autoplay", .. mode]);

        Assert.Empty(result.Errors);
        Assert.Equal(Enum.Parse<GameMode>(expected), commandLine.ToOptions(result).Mode);
    }

    [Theory]
    [InlineData("fitting", AutoplayPolicy.Fitting)]
    [InlineData("wrong", AutoplayPolicy.Wrong)]
    [InlineData("burst", AutoplayPolicy.Burst)]
    [InlineData("none", AutoplayPolicy.None)]
    public void The_automatic_players_policy_is_read_by_name_and_is_fitting_by_default(string name, AutoplayPolicy policy)
    {
        var commandLine = new DesktopCommandLine();

        var result = commandLine.Parse(["--autoplay", "--policy", name]);

        Assert.Empty(result.Errors);
        Assert.Equal(policy, commandLine.ToOptions(result).Policy);
        // A command line without --policy is parsed in each row, so the default is checked apart
        // from the named value.
        Assert.Equal(AutoplayPolicy.Fitting, commandLine.ToOptions(commandLine.Parse(["--autoplay"])).Policy);
    }

    /// <summary>
    /// Each command line is parsed on its own and compared as a tuple, so a test of one option also
    /// shows that its neighbours stay unset. The casts on null and on the numbers give the tuple
    /// elements their nullable types.
    /// </summary>
    [Fact]
    public void Window_options_are_read_with_their_values()
    {
        var commandLine = new DesktopCommandLine();
        var shot = commandLine.ToOptions(commandLine.Parse(["--screenshot", "shot.png", "--after", "2.5"]));
        var bench = commandLine.ToOptions(commandLine.Parse(["--benchmark-render", "10"]));
        var plain = commandLine.ToOptions(commandLine.Parse([]));

        // A relative screenshot name comes back as a full path, resolved against the current
        // folder, so the expected value is built the same way.
        Assert.Equal((Path.GetFullPath("shot.png"), 2.5, (double?)null), (shot.ScreenshotPath, shot.ScreenshotAfterSeconds, shot.BenchmarkRenderSeconds));
        Assert.Equal(((string?)null, (double?)10, false), (bench.ScreenshotPath, bench.BenchmarkRenderSeconds, bench.BenchmarkEmptyWindow));
        // The scene option changes only what the benchmark draws: the 3 seconds still arrive, and
        // the empty window flag turns true. The earlier benchmark without it leaves the flag
        // false.
        var empty = commandLine.ToOptions(commandLine.Parse(["--benchmark-render", "3", "--benchmark-scene", "empty"]));
        Assert.Equal(((double?)3, true), (empty.BenchmarkRenderSeconds, empty.BenchmarkEmptyWindow));
        Assert.Equal(((string?)null, DesktopCommandLine.DefaultScreenshotAfter, (double?)null), (plain.ScreenshotPath, plain.ScreenshotAfterSeconds, plain.BenchmarkRenderSeconds));
    }

    [Fact]
    public void Recording_options_are_read_with_their_values_and_a_headless_replay_needs_no_autoplay()
    {
        var commandLine = new DesktopCommandLine();
        var record = commandLine.Parse(["--autoplay", "--levels", "2", "--record", "run.jsonl"]);
        // Replay supplies the input in place of the automatic player, which is why --headless is
        // accepted here though on its own it is refused.
        var replay = commandLine.Parse(["--headless", "--replay", "run.jsonl"]);

        Assert.Empty(record.Errors);
        Assert.Empty(replay.Errors);
        var recordOptions = commandLine.ToOptions(record);
        var replayOptions = commandLine.ToOptions(replay);
        Assert.Equal((Path.GetFullPath("run.jsonl"), (string?)null, true, 2), (recordOptions.RecordPath, recordOptions.ReplayPath, recordOptions.LevelsGiven, recordOptions.Levels));
        Assert.Equal(((string?)null, Path.GetFullPath("run.jsonl"), true), (replayOptions.RecordPath, replayOptions.ReplayPath, replayOptions.Headless));
        // Levels has a default of 1, so the number cannot tell whether the user typed it;
        // LevelsGiven carries that, and must stay false when only --autoplay is present.
        Assert.False(commandLine.ToOptions(commandLine.Parse(["--autoplay"])).LevelsGiven);
    }

    /// <summary>
    /// Compares the defaults with literal values: a window run, no automatic player, one level and
    /// seed 1. The data folder is built from the platform's own local application data path, so the
    /// test holds for any user account.
    /// </summary>
    [Fact]
    public void Without_options_the_defaults_apply_and_the_data_folder_is_in_local_application_data()
    {
        var commandLine = new DesktopCommandLine();
        var options = commandLine.ToOptions(commandLine.Parse([]));

        Assert.Equal((false, false, 1, 1UL), (options.Headless, options.Autoplay, options.Levels, options.Seed));
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.Equal(Path.GetFullPath(Path.Combine(local, "PowerRace")), options.DataDir);
    }

    /// <summary>
    /// Each row is a whole command line and a piece of the message it must cause. Arguments are
    /// split at spaces, so no value here may contain one, and a row ending in an option name tests
    /// a missing value. Some numbers sit at edges: 99999999999 is beyond a 32-bit int, and 0 is
    /// refused for --levels and --benchmark-render but not for --after. Infinity and NaN are texts
    /// that double parsing can accept, so a plain "is it a number" test would let them through.
    /// Policy names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--headless needs --autoplay")]
    [InlineData("--headless --autoplay --levels -1", "--levels must be a whole number of 1 or more, not '-1'")]
    [InlineData("--headless --autoplay --levels 0", "--levels must be a whole number of 1 or more, not '0'")]
    [InlineData("--headless --autoplay --levels many", "--levels must be a whole number of 1 or more, not 'many'")]
    [InlineData("--headless --autoplay --levels 99999999999", "--levels must be a whole number of 1 or more")]
    [InlineData("--headless --autoplay --seed abc", "--seed must be a whole number from 0 to 18446744073709551615, not 'abc'")]
    [InlineData("--headless --autoplay --seed -3", "--seed must be a whole number")]
    [InlineData("--headless --autoplay --seed 1.5", "--seed must be a whole number")]
    [InlineData("--levels 3", "--levels needs --autoplay")]
    [InlineData("--headless --autoplay --policy smart", "--policy must be one of fitting, wrong, burst, none, not 'smart'")]
    [InlineData("--headless --autoplay --policy Fitting", "--policy must be one of fitting, wrong, burst, none, not 'Fitting'")]
    [InlineData("--headless --autoplay --policy", "--policy")]
    [InlineData("--policy wrong", "--policy needs --autoplay")]
    [InlineData("--speed 3", "Unrecognized command or argument '--speed'")]
    [InlineData("--headless --autoplay --levels", "--levels")]
    [InlineData("--headless --autoplay --screenshot shot.png", "--screenshot and --benchmark-render draw in the window")]
    [InlineData("--headless --autoplay --benchmark-render 5", "--screenshot and --benchmark-render draw in the window")]
    [InlineData("--screenshot shot.png --benchmark-render 5", "--screenshot and --benchmark-render cannot be used together")]
    [InlineData("--after 1", "--after needs --screenshot")]
    [InlineData("--screenshot shot.png --after -1", "--after must be a number of seconds, 0 or more, not '-1'")]
    [InlineData("--screenshot shot.png --after soon", "--after must be a number of seconds, 0 or more, not 'soon'")]
    [InlineData("--screenshot shot.png --after Infinity", "--after must be a number of seconds")]
    [InlineData("--benchmark-render 0", "--benchmark-render must be a number of seconds above 0, not '0'")]
    [InlineData("--benchmark-render NaN", "--benchmark-render must be a number of seconds above 0, not 'NaN'")]
    [InlineData("--benchmark-scene empty", "--benchmark-scene needs --benchmark-render")]
    [InlineData("--benchmark-render 5 --benchmark-scene blank", "Argument 'blank' not recognized")]
    [InlineData("--screenshot .", "--screenshot must name a PNG file to write, not '.'")]
    [InlineData("--headless --autoplay --mode crash", "--mode must be race or smash, not 'crash'")]
    [InlineData("--mode smash", "--mode needs --autoplay")]
    [InlineData("--record .", "--record must name a file to write a recording to, not '.'")]
    [InlineData("--replay a.jsonl --record b.jsonl", "--record and --replay cannot be used together")]
    [InlineData("--replay a.jsonl --autoplay", "--replay plays the recorded input; it cannot go with --autoplay")]
    [InlineData("--headless --replay a.jsonl --seed 4", "--replay takes its seed from the recording")]
    [InlineData("--replay a.jsonl --screenshot shot.png", "--replay cannot go with --screenshot or --benchmark-render")]
    [InlineData("--headless --replay a.jsonl --levels 2", "--levels needs --autoplay")]
    public void A_bad_command_line_is_exit_code_2_with_the_reason(string args, string reason)
    {
        var (code, output, error) = Run(args.Split(' '));

        Assert.Equal(2, code);
        // Only a substring is looked for, so rows may quote just the start of a message; the
        // comparison is ordinal, so case and punctuation count.
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
        // Refusals go to standard error alone, which keeps standard output free for callers that
        // read the JSON lines of a run.
        Assert.Empty(output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_exit_code_2()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "a-file");
        // A path below an ordinary file can never become a folder, so creation fails whatever
        // rights the test runs with.
        File.WriteAllText(file, "");

        var (code, _, error) = Run(["--headless", "--autoplay", "--data-dir", Path.Combine(file, "inside")]);

        Assert.Equal(2, code);
        Assert.Contains("--data-dir", error, StringComparison.Ordinal);
        Assert.Contains("cannot be used as a folder", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The placeholders are part of the expected text, so renaming a value or adding a policy or
    /// mode to the help means updating this list. An option missing from the list is not noticed by
    /// the loop.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, output, _) = Run(["--help"]);

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--autoplay", "--levels <N>", "--seed <S>", "--policy <fitting|wrong|burst|none>", "--data-dir <DIR>", "--screenshot <FILE>", "--after <SECONDS>", "--benchmark-render <SECONDS>", "--benchmark-scene <level|empty>", "--mode <race|smash>", "--record <FILE>", "--replay <FILE>", "--help" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Runs the program's entry logic in this process, with writers in place of the console. Both
    /// texts are copied into the tuple before the writers are disposed. Arguments arrive already
    /// split, so a folder path with spaces stays whole, unlike in the rows that call Split.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
