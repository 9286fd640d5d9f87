/*
 * Plays smash runs with the automatic player and no window, the counterpart of what HeadlessMode
 * does for race levels. Run opens the session, attaches an optional recorder and lets
 * HeadlessMode.Play execute the runs and choose the exit code. As a run ends, RunLine's text is
 * printed and passed to the recorder, and SummaryLine follows after the last one. Both formatters
 * go through HeadlessMode.Line and share WriteBest, so the "best" property looks the same in
 * either.
 */
using System.Text.Json;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Autoplay;

namespace PowerRace.Desktop.Headless;

/// <summary>
/// <c>--headless --autoplay --mode smash</c>: the automatic player plays <c>--levels</c> smash runs without a
/// window; each run ends as one JSON line on standard output (<c>mode</c>, <c>run</c>, <c>seconds</c>,
/// <c>best</c>, <c>outcome</c>), and a summary line follows. <c>--record FILE</c> records the runs as they play.
/// </summary>
internal static class SmashHeadless
{
    /// <summary>
    /// Written as "mode" in both run and summary lines; race lines have no such property, so a
    /// reader can tell the two kinds apart by it.
    /// </summary>
    public const string ModeName = "smash";

    /// <summary>
    /// Reached from HeadlessMode.Run when the mode is smash. It returns 1 when no session opens,
    /// the bad-usage code when the recording cannot be opened, and otherwise what HeadlessMode.Play
    /// returns: 0, or 1 for a run that stopped.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        using var session = GameSession.Open(options, error);
        if (session is null)
        {
            return 1;
        }

        var run = new SmashAutoRun(session.World);
        Recorder? recorder = null;
        if (options.RecordPath is { } recordPath)
        {
            // Opened with the smash mode and the seed of this run, where HeadlessMode passes the
            // race mode.
            recorder = RecordingFile.Open(session.World, recordPath, options.Seed, GameMode.Smash, error);
            if (recorder is null)
            {
                // The session is still disposed on this way out, through its using declaration.
                return DesktopCommandLine.BadUsageExitCode;
            }

            // Must be set before run.Play, which starts only inside the delegate below, or the
            // recorder would miss frames.
            run.FrameDone = recorder.AfterFrame;
        }

        // Disposed before the session, in reverse order of declaration; a null recorder is simply
        // skipped.
        using var recording = recorder;
        // The number of runs comes from the same option that counts levels in a race. The work
        // sits in a delegate so that an exception thrown while playing or printing falls inside
        // the try block of HeadlessMode.Play.
        return HeadlessMode.Play(
            () => SummaryLine(run.Play(options.Levels, record =>
            {
                // One string serves both the output and the recorder, so the two cannot differ.
                var line = RunLine(record);
                output.WriteLine(line);
                recorder?.LevelEnded(line);
            })),
            output,
            error);
    }

    /// <summary>
    /// Formats one ended run. EndedLines calls it too, so changing a property here changes the line
    /// a run gets outside headless play as well.
    /// </summary>
    public static string RunLine(SmashRunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return HeadlessMode.Line(w =>
        {
            w.WriteString("mode", ModeName);
            w.WriteNumber("run", record.Run);
            w.WriteNumber("seconds", Math.Round(record.Seconds, 3));
            // Goes through WriteBest because there may be no best time yet; the property is then
            // present with the value null.
            WriteBest(w, record.Best);
            w.WriteString("outcome", record.Outcome);
            w.WriteNumber("frames", record.Frames);
        });
    }

    /// <summary>
    /// Formats the totals after the last run. The plural "runs" stands where a run line has "run",
    /// which separates the two although both carry the same "mode".
    /// </summary>
    public static string SummaryLine(SmashRunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        return HeadlessMode.Line(w =>
        {
            w.WriteString("mode", ModeName);
            w.WriteNumber("runs", summary.Runs);
            w.WriteNumber("finished", summary.Finished);
            WriteBest(w, summary.Best);
            w.WriteNumber("frames", summary.Frames);
            w.WriteNumber("gameSeconds", Math.Round(summary.GameSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(summary.WallSeconds, 3));
            w.WriteNumber("framesPerSecond", Math.Round(summary.FramesPerSecond, 0));
        });
    }

    /// <summary>The best time to the millisecond, or null before any run has finished.</summary>
    private static void WriteBest(Utf8JsonWriter w, double? best)
    {
        // Tests for a missing value, not for zero: 0 would be written as a number, 61.23456 as
        // 61.235, and only null as JSON null.
        if (best is { } seconds)
        {
            w.WriteNumber("best", Math.Round(seconds, 3));
        }
        else
        {
            w.WriteNull("best");
        }
    }
}
