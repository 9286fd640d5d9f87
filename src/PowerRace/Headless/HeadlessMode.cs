/*
 * Plays race levels with the automatic player and no window, and reports the results as lines of
 * JSON. Run passes the smash mode on to SmashHeadless; otherwise it opens a session, attaches a
 * recorder when one is asked for, and hands Play a delegate that does the actual playing. As a
 * level ends, LevelLine's text goes to the output and to the recorder; SummaryLine closes the run.
 * Play and Line are shared with SmashHeadless, so a change to exit codes or to the JSON layout
 * here reaches both modes, and EndedLines takes its level lines from LevelLine too.
 */
using System.Text;
using System.Text.Json;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Autoplay;
using PowerRace.Platform;

namespace PowerRace.Desktop.Headless;

/// <summary>
/// <c>--headless --autoplay</c>: the automatic player plays the levels without a window; each level ends as
/// one JSON line on standard output, and a summary line follows. Log lines of warnings and errors go to
/// standard error and every log line to the log file in the data folder.
/// </summary>
internal static class HeadlessMode
{
    /// <summary>
    /// Without indentation an object stays on one line, and the writer escapes line breaks inside
    /// strings, so a reader can take the output line by line.
    /// </summary>
    private static readonly JsonWriterOptions LineOptions = new() { Indented = false };

    /// <summary>
    /// Returns 0 when the run completes, 1 when no session opens or the run stops with an
    /// InvalidOperationException, and the bad-usage code when the recording cannot be opened.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Mode == GameMode.Smash)
        {
            // Branches off before a session is opened here, because SmashHeadless opens and
            // disposes its own.
            return SmashHeadless.Run(options, output, error);
        }

        using var session = GameSession.Open(options, error);
        if (session is null)
        {
            return 1;
        }

        var world = session.World;
        var run = new AutoplayRun(world, new AutoPlayer { Policy = options.Policy });
        Recorder? recorder = null;
        // Without a record path the recorder stays null, and the later steps that touch it do
        // nothing.
        if (options.RecordPath is { } recordPath)
        {
            recorder = RecordingFile.Open(world, recordPath, options.Seed, GameMode.Race, error);
            if (recorder is null)
            {
                return DesktopCommandLine.BadUsageExitCode;
            }

            // Hooked up before run.Play is called, so the recorder is in place from the first
            // frame.
            run.FrameDone = recorder.AfterFrame;
        }

        // A null resource is allowed in a using declaration. Being declared after the session, the
        // recorder is disposed before it, while the session that owns the world is still open.
        using var recording = recorder;
        // The run is wrapped in a delegate and starts only inside Play's try block; calling
        // run.Play out here would let its InvalidOperationException escape instead of becoming
        // exit code 1.
        return Play(
            () => SummaryLine(run.Play(options.Levels, record =>
            {
                // Built once, so the recording receives exactly the text that was printed.
                var line = LevelLine(record);
                output.WriteLine(line);
                recorder?.LevelEnded(line);
            })),
            output,
            error);
    }

    /// <summary>
    /// Plays the run and writes the summary line <paramref name="play"/> returns; a run that stops is told on
    /// <paramref name="error"/> and exits 1.
    /// </summary>
    internal static int Play(Func<string> play, TextWriter output, TextWriter error)
    {
        try
        {
            // The delegate finishes before WriteLine is called, so a run that throws prints no
            // summary, while the level lines it had already written remain.
            output.WriteLine(play());
        }
        catch (InvalidOperationException e)
        {
            // Only InvalidOperationException counts as a stopped run; other exceptions pass
            // through to the caller.
            error.WriteLine($"PowerRace: {e.Message}");
            return 1;
        }

        output.Flush();
        return 0;
    }

    /// <summary>
    /// Formats one finished level; the properties appear in the order of the calls below.
    /// EndedLines uses it as well, which keeps a level's line the same however the level was
    /// played.
    /// </summary>
    public static string LevelLine(LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Line(w =>
        {
            w.WriteNumber("level", record.Level);
            w.WriteNumber("scene", record.Scene);
            // A null policy leaves the property out, whereas a missing winner is written as an
            // explicit null, so readers can count on "winner" but not on "policy".
            if (record.Policy is { } policy)
            {
                w.WriteString("policy", policy);
            }

            if (record.Winner is null)
            {
                w.WriteNull("winner");
            }
            else
            {
                w.WriteString("winner", record.Winner);
            }

            // Rounded to the millisecond: 12.34567 is written as 12.346.
            w.WriteNumber("gameSeconds", Math.Round(record.GameSeconds, 3));
            w.WriteNumber("frames", record.Frames);
            w.WriteStartArray("events");
            foreach (var e in record.Events)
            {
                w.WriteStringValue(e);
            }

            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Formats the totals of a whole run. It has no "level" property, only "levels", which tells it
    /// apart from the level lines before it.
    /// </summary>
    public static string SummaryLine(RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        return Line(w =>
        {
            w.WriteNumber("levels", summary.Levels);
            w.WriteNumber("wins", summary.Wins);
            w.WriteNumber("frames", summary.Frames);
            w.WriteNumber("gameSeconds", Math.Round(summary.GameSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(summary.WallSeconds, 3));
            // Rounded to a whole number; Math.Round sends a tie to the even neighbour, so 1234.5
            // becomes 1234 and 1235.5 becomes 1236.
            w.WriteNumber("framesPerSecond", Math.Round(summary.FramesPerSecond, 0));
            w.WriteNumber("secondsToFirstRaceFrame", Math.Round(summary.SecondsToFirstRaceFrame, 3));
            w.WriteNumber("allocatedBytesPerRacingFrame", Math.Round(summary.AllocatedBytesPerRacingFrame, 1));
        });
    }

    /// <summary>
    /// Wraps the properties that body writes in one JSON object and returns its text without a line
    /// break at the end. The body must write only complete properties, since the braces are added
    /// here.
    /// </summary>
    internal static string Line(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer has a narrower scope than the stream because it buffers: disposing it flushes
        // the last bytes, and reading the stream earlier would miss them.
        using (var writer = new Utf8JsonWriter(stream, LineOptions))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        // GetBuffer returns the stream's own array without a copy. That array may be longer than
        // what was written, so the length has to limit the decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
