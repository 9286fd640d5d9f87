using System.Globalization;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// One level played by the automatic player headless and recorded (seed 1, a fresh data folder), kept in memory:
/// the recording's lines and the level lines the run printed. Made once for the test run; nothing stays on disk.
/// </summary>
internal sealed class RecordedRun
{
    private static readonly Lazy<RecordedRun> Shared = new(() => Make(levels: 1));

    private RecordedRun(string text, IReadOnlyList<string> levelLines)
    {
        Text = text;
        LevelLines = levelLines;
    }

    public static RecordedRun OneLevel => Shared.Value;

    /// <summary>The recording, whole, ending in a newline.</summary>
    public string Text { get; }

    public IReadOnlyList<string> Lines => Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The level lines the recording run printed (its summary left out).</summary>
    public IReadOnlyList<string> LevelLines { get; }

    /// <param name="mode">The --mode played: race (the levels) or smash (the smash runs).</param>
    public static RecordedRun Make(int levels, string seed = "1", Action<string>? prepareDataDir = null, string mode = "race")
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        prepareDataDir?.Invoke(data);
        var file = folder.File("run.jsonl");
        var run = ProgramRun.Run("--headless", "--autoplay", "--mode", mode, "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", data, "--record", file);
        if (run.Code != 0)
        {
            throw new InvalidOperationException($"the recording run failed: {run.Error}");
        }

        return new RecordedRun(File.ReadAllText(file), run.OutputLines.Take(levels).ToList());
    }
}

/// <summary>The program run in process on a command line: its exit code, standard output lines and standard error.</summary>
internal sealed record ProgramRun(int Code, IReadOnlyList<string> OutputLines, string Error)
{
    public static ProgramRun Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return new ProgramRun(code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), error.ToString());
    }

    /// <summary><c>--headless --replay FILE</c>.</summary>
    public static ProgramRun Replay(string file) => Run("--headless", "--replay", file);

    public override string ToString() => $"exit {Code}\n{string.Join('\n', OutputLines)}\n{Error}";
}
