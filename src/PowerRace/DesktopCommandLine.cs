/*
 * Turns command-line arguments into a checked DesktopOptions. The constructor builds the options
 * once and hangs two kinds of check on them: parsers and validators that look at a single value,
 * and two validators on the root command that look at how options combine. Parse only produces a
 * ParseResult, which holds any errors as data; the caller looks at those first and then hands the
 * same result to ToOptions. The option objects double as the keys for reading values, so a result
 * has to be read through the instance that parsed it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using PowerRace.Game.Autoplay;

namespace PowerRace.Desktop;

/// <summary>
/// The program's options. Parsing checks each value and how they combine; a bad one is an error the
/// program reports with exit code <see cref="BadUsageExitCode"/>.
/// </summary>
internal sealed class DesktopCommandLine
{
    public const int BadUsageExitCode = 2;
    /// <summary>
    /// These defaults are shared with the initial values in DesktopOptions, so a record made
    /// without a command line agrees with one parsed from no arguments.
    /// </summary>
    public const int DefaultLevels = 1;
    public const ulong DefaultSeed = 1;
    public const double DefaultScreenshotAfter = 2.0;

    /// <summary>
    /// Order matters here: the options listed in the root command's initializer are read from their
    /// properties at that moment, so they have to be assigned before Root. Validators read the
    /// properties only when a parse runs.
    /// </summary>
    public DesktopCommandLine()
    {
        Headless = new Option<bool>("--headless") { Description = "Run without a window (needs --autoplay: nothing else can tap)." };
        Autoplay = new Option<bool>("--autoplay") { Description = "Let the automatic player play; with --headless, one JSON line per level goes to standard output, then a summary." };
        Levels = new Option<int>("--levels")
        {
            Description = "Levels the automatic player plays (1 or more).",
            HelpName = "N",
            DefaultValueFactory = _ => DefaultLevels,
            CustomParser = ParseLevels,
        };
        Seed = new Option<ulong>("--seed")
        {
            Description = "Seed of the game's random numbers; the same seed and input play the same game.",
            HelpName = "S",
            DefaultValueFactory = _ => DefaultSeed,
            CustomParser = ParseSeed,
        };
        // The names in the help come from AutoplayPolicies, but "default fitting" is plain text
        // and has to be kept in step with DefaultValueFactory.
        Policy = new Option<AutoplayPolicy>("--policy")
        {
            Description = $"How the automatic player picks its powers: {string.Join(", ", AutoplayPolicies.Names)} (default fitting).",
            HelpName = string.Join('|', AutoplayPolicies.Names),
            DefaultValueFactory = _ => AutoplayPolicy.Fitting,
            CustomParser = ParsePolicy,
        };
        DataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for settings, the log and the app-event outbox.",
            HelpName = "DIR",
            DefaultValueFactory = _ => DefaultDataDir(),
        };
        DataDir.Validators.Add(CheckDataDir);

        Mode = new Option<GameMode>("--mode")
        {
            Description = "What the automatic player plays: race (the levels) or smash (the smash run; --levels counts runs).",
            HelpName = "race|smash",
            DefaultValueFactory = _ => GameMode.Race,
            CustomParser = ParseMode,
        };

        // An option takes part in parsing only once it is on the root command, either in this list
        // or through Root.Options.Add further down.
        Root = new RootCommand("PowerRace: race the rival hero to the finish line with five superpowers.")
        {
            Headless,
            Autoplay,
            Mode,
            Levels,
            Seed,
            Policy,
            DataDir,
        };

        // The window's own options.
        Screenshot = new Option<string>("--screenshot")
        {
            Description = "Open the window, save a PNG of it to FILE after --after seconds of game time, and exit.",
            HelpName = "FILE",
        };
        Screenshot.Validators.Add(CheckScreenshot);
        After = new Option<double>("--after")
        {
            Description = "Game seconds before the --screenshot is taken.",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => DefaultScreenshotAfter,
            CustomParser = result => ParseSeconds(result, "--after", allowZero: true),
        };
        // The value type is nullable and there is no default factory, so leaving the option out
        // reads as null, meaning no benchmark, while a given value is above 0.
        BenchmarkRender = new Option<double?>("--benchmark-render")
        {
            Description = "Play level 1 in the window for SECONDS, then print the mean and 99th-percentile frame times and the frames per second (one JSON line).",
            HelpName = "SECONDS",
            CustomParser = result => ParseSeconds(result, "--benchmark-render", allowZero: false),
        };
        BenchmarkScene = new Option<string>("--benchmark-scene")
        {
            Description = "What --benchmark-render measures: level (level 1, the default) or empty (an empty window, the frame rate a level's is compared to).",
            HelpName = "level|empty",
            DefaultValueFactory = _ => "level",
        };
        // Other words become parse errors, so ToOptions can compare with "empty" alone and take
        // the rest as the level. A new scene name has to be added in both places.
        BenchmarkScene.AcceptOnlyFromAmong("level", "empty");
        Mute = new Option<bool>("--mute") { Description = "Start the window with the sound off (M turns it on and off)." };
        Msaa = new Option<string>("--msaa")
        {
            Description = "Smooth edges with multisampling: auto (on with a graphics card, off under a software rasteriser), on or off.",
            HelpName = "auto|on|off",
            DefaultValueFactory = _ => "auto",
        };
        // ToOptions maps "on" and "off" by name and lets everything else mean auto, which holds
        // because this list admits only the three words.
        Msaa.AcceptOnlyFromAmong("auto", "on", "off");
        Root.Options.Add(Mute);
        Root.Options.Add(Msaa);
        Root.Options.Add(Screenshot);
        Root.Options.Add(After);
        Root.Options.Add(BenchmarkRender);
        Root.Options.Add(BenchmarkScene);
        // A root validator sees the whole command, which the rules between options need; a
        // validator on one option is about that option's own value.
        Root.Validators.Add(CheckCombination);

        // Recording and replaying.
        Record = new Option<string>("--record")
        {
            Description = "Write a recording of the game to FILE as it plays (frame times, what reached the game, state hashes, level lines), in the window or headless.",
            HelpName = "FILE",
        };
        // The lambda passes the option along with its name and purpose, so the shared check can
        // read the value and word its message.
        Record.Validators.Add(result => CheckFileToWrite(result, Record, "--record", "a recording"));
        Replay = new Option<string>("--replay")
        {
            Description = "Play the recording FILE back, in the window at its own pace or with --headless as fast as it can; exit 0 when it plays as recorded, 3 when it does not.",
            HelpName = "FILE",
        };
        Root.Options.Add(Record);
        Root.Options.Add(Replay);
        Root.Validators.Add(CheckRecording);
    }

    public RootCommand Root { get; }

    public Option<bool> Headless { get; }

    public Option<bool> Autoplay { get; }

    public Option<int> Levels { get; }

    public Option<GameMode> Mode { get; }

    public Option<ulong> Seed { get; }

    public Option<AutoplayPolicy> Policy { get; }

    public Option<string> DataDir { get; }

    public Option<string> Screenshot { get; }

    public Option<double> After { get; }

    public Option<double?> BenchmarkRender { get; }

    public Option<string> BenchmarkScene { get; }

    public Option<bool> Mute { get; }

    public Option<string> Msaa { get; }

    public Option<string> Record { get; }

    public Option<string> Replay { get; }

    /// <summary>The user's local application data folder + "PowerRace/"; the temporary folder when there is none.</summary>
    public static string DefaultDataDir()
    {
        // GetFolderPath reports a folder it cannot find as an empty string rather than null or an
        // exception, hence the test on the next line.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "PowerRace");
    }

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>
    /// Reads values without looking at the result's errors, so those have to be dealt with before
    /// this is called. Paths are made absolute here, against the current directory of this moment,
    /// so a later change of directory does not move the files.
    /// </summary>
    public DesktopOptions ToOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new DesktopOptions
        {
            Headless = result.GetValue(Headless),
            Autoplay = result.GetValue(Autoplay),
            Mode = result.GetValue(Mode),
            Levels = result.GetValue(Levels),
            Seed = result.GetValue(Seed),
            Policy = result.GetValue(Policy),
            DataDir = Path.GetFullPath(result.GetValue(DataDir)!),
            ScreenshotPath = result.GetValue(Screenshot) is { } shot ? Path.GetFullPath(shot) : null,
            ScreenshotAfterSeconds = result.GetValue(After),
            BenchmarkRenderSeconds = result.GetValue(BenchmarkRender),
            BenchmarkEmptyWindow = result.GetValue(BenchmarkScene) == "empty",
            Mute = result.GetValue(Mute),
            Msaa = result.GetValue(Msaa) switch
            {
                "on" => Window.Host.MsaaMode.On,
                "off" => Window.Host.MsaaMode.Off,
                _ => Window.Host.MsaaMode.Auto,
            },
            LevelsGiven = result.GetResult(Levels) is { Implicit: false },
            RecordPath = result.GetValue(Record) is { } record ? Path.GetFullPath(record) : null,
            ReplayPath = result.GetValue(Replay) is { } replay ? Path.GetFullPath(replay) : null,
        };
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+3", "-1" and "1.5" fail, as does 2147483648, which
    /// overflows an int. "0" parses and is then refused by the lower bound. The 0 returned on
    /// failure comes with an error on the result.
    /// </summary>
    private static int ParseLevels(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var levels) || levels < 1)
        {
            result.AddError($"--levels must be a whole number of 1 or more, not '{text}'.");
            return 0;
        }

        return levels;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "smash" gives GameMode.Smash, while "Smash" falls to
    /// the default case and is reported.
    /// </summary>
    private static GameMode ParseMode(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        switch (text)
        {
            case "race":
                return GameMode.Race;
            case "smash":
                return GameMode.Smash;
            default:
                result.AddError($"--mode must be race or smash, not '{text}'.");
                return GameMode.Race;
        }
    }

    /// <summary>
    /// Zero is a valid seed here, so the 0 returned on failure can be told from a real one only by
    /// the error beside it.
    /// </summary>
    private static ulong ParseSeed(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
            return 0;
        }

        return seed;
    }

    /// <summary>
    /// There is no early return: on failure the method still returns whatever TryParse left in
    /// policy, and the added error is what marks the parse as failed.
    /// </summary>
    private static AutoplayPolicy ParsePolicy(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!AutoplayPolicies.TryParse(text, out var policy))
        {
            result.AddError($"--policy must be one of {string.Join(", ", AutoplayPolicies.Names)}, not '{text}'.");
        }

        return policy;
    }

    /// <summary>
    /// Shared by --after, which allows 0, and --benchmark-render, which does not. The invariant
    /// culture makes "2.5" mean the same on every machine and refuses "2,5"; the float style also
    /// takes exponents, so "1e1" is 10 seconds.
    /// </summary>
    private static double ParseSeconds(ArgumentResult result, string option, bool allowZero)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // "NaN" and "Infinity" parse successfully as doubles, and NaN would slip past both
        // comparisons, so finiteness is tested separately.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
            !double.IsFinite(seconds) || seconds < 0 || (!allowZero && seconds == 0))
        {
            result.AddError($"{option} must be a number of seconds{(allowZero ? ", 0 or more" : " above 0")}, not '{text}'.");
            return 0;
        }

        return seconds;
    }

    private void CheckScreenshot(OptionResult result)
    {
        var path = result.GetValue(Screenshot);
        // An existing directory is refused because a file cannot be written under its name; an
        // existing file passes.
        if (string.IsNullOrWhiteSpace(path) || path.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(path))
        {
            result.AddError($"--screenshot must name a PNG file to write, not '{path}'.");
        }
    }

    private static void CheckFileToWrite(OptionResult result, Option<string> option, string name, string what)
    {
        var path = result.GetValue(option);
        if (string.IsNullOrWhiteSpace(path) || path.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(path))
        {
            result.AddError($"{name} must name a file to write {what} to, not '{path}'.");
        }
    }

    /// <summary>
    /// Holds the rules for --replay, which brings its own input and seed. The checks are
    /// independent, so --replay with both --record and --autoplay reports two errors in one run.
    /// </summary>
    private void CheckRecording(CommandResult result)
    {
        // Replay has no default, so a null result means it was not given. Adding a default factory
        // would make this test, and the same one in CheckCombination, see it as present.
        if (result.GetResult(Replay) is null)
        {
            return;
        }

        if (result.GetResult(Record) is not null)
        {
            result.AddError("--record and --replay cannot be used together.");
        }

        if (result.GetValue(Autoplay))
        {
            result.AddError("--replay plays the recorded input; it cannot go with --autoplay.");
        }

        // Seed has a default, so a result can exist without the user typing it; Implicit tells the
        // two apart. Even --seed 1, equal to the default, is refused with --replay.
        if (result.GetResult(Seed) is { Implicit: false })
        {
            result.AddError("--replay takes its seed from the recording; it cannot go with --seed.");
        }

        if (result.GetResult(Screenshot) is not null || result.GetResult(BenchmarkRender) is not null)
        {
            result.AddError("--replay cannot go with --screenshot or --benchmark-render.");
        }
    }

    /// <summary>
    /// Unlike the checks on files to write, this one does not look at the disk, so a folder that
    /// does not exist yet is accepted.
    /// </summary>
    private void CheckDataDir(OptionResult result)
    {
        var dir = result.GetValue(DataDir);
        if (string.IsNullOrWhiteSpace(dir) || dir.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            result.AddError($"--data-dir must name a folder, not '{dir}'.");
        }
    }

    /// <summary>
    /// Each rule adds its own error and none returns early, so one run can report several. Options
    /// with a default are tested with Implicit: false, those without one by whether a result
    /// exists.
    /// </summary>
    private void CheckCombination(CommandResult result)
    {
        var headless = result.GetValue(Headless);
        var autoplay = result.GetValue(Autoplay);
        // Headless play needs a source of input, which is either the automatic player or a
        // recording, so --replay lifts the need for --autoplay.
        if (headless && !autoplay && result.GetResult(Replay) is null)
        {
            result.AddError("--headless needs --autoplay: without a window nothing else can tap to play.");
        }

        if (!autoplay && result.GetResult(Mode) is { Implicit: false })
        {
            result.AddError("--mode needs --autoplay: it says what the automatic player plays.");
        }

        // This also covers replays: --replay cannot go with --autoplay, so --replay with --levels
        // 2 always ends in an error, here or in CheckRecording.
        if (!autoplay && result.GetResult(Levels) is { Implicit: false })
        {
            result.AddError("--levels needs --autoplay: only the automatic player plays a set number of levels.");
        }

        if (!autoplay && result.GetResult(Policy) is { Implicit: false })
        {
            result.AddError("--policy needs --autoplay: it says how the automatic player plays.");
        }

        var screenshot = result.GetResult(Screenshot) is not null;
        var benchmark = result.GetResult(BenchmarkRender) is not null;
        if (headless && (screenshot || benchmark))
        {
            result.AddError("--screenshot and --benchmark-render draw in the window; they cannot go with --headless.");
        }

        if (screenshot && benchmark)
        {
            result.AddError("--screenshot and --benchmark-render cannot be used together.");
        }

        if (!benchmark && result.GetResult(BenchmarkScene) is { Implicit: false })
        {
            result.AddError("--benchmark-scene needs --benchmark-render: it says what the benchmark measures.");
        }

        // Without the Implicit test, the default of 2 seconds would count as given and every run
        // without a screenshot would fail.
        if (!screenshot && result.GetResult(After) is { Implicit: false })
        {
            result.AddError("--after needs --screenshot: it says when the screenshot is taken.");
        }
    }
}
