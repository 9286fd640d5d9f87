/*
 * Checks the sink that stands in front of another one and folds repeated log lines into counts.
 * Entries go into the RepeatCollapsingLogSink, and what it passes on is read from the
 * CapturedLogSink behind it. The first of a run goes through unchanged; the repeats are held back
 * until a different line, a flush, a thousand repeats or ten game seconds bring out their count.
 */
namespace PowerRace.Platform.Tests.Diagnostics;

/// <summary>A line said on every frame reaches the log once, then as counts, so the log never floods.</summary>
public class RepeatCollapsingLogSinkTests
{
    /// <summary>
    /// The message has two lines on purpose: a count must quote just the first, leaving out the
    /// stack trace.
    /// </summary>
    private static readonly LogEntry Boom = new(LogLevel.Error, "ArgumentOutOfRangeException: no scene -1\n   at LoadScene", "ui/UIManager", 0);

    private static (RepeatCollapsingLogSink Sink, CapturedLogSink Seen) NewSink()
    {
        var seen = new CapturedLogSink();
        return (new RepeatCollapsingLogSink(seen), seen);
    }

    private static LogEntry At(LogEntry entry, double time) => entry with { GameTime = time };

    [Fact]
    public void A_line_repeated_on_every_frame_is_written_once_then_counted_when_a_different_line_comes()
    {
        var (sink, seen) = NewSink();
        // 120 writes are one line passed on and 119 repeats. They span under two game seconds, so
        // neither the thousand nor the ten-second limit steps in, and the count waits for the
        // different line.
        for (var frame = 0; frame < 120; frame++)
        {
            sink.Write(At(Boom, frame / 60.0));
        }

        sink.Write(new LogEntry(LogLevel.Info, "Level ended", null, 2));

        Assert.Equal(
            [Boom.Message, "(repeated 119 times) ArgumentOutOfRangeException: no scene -1", "Level ended"],
            seen.Entries.Select(e => e.Message));
        // The count keeps the level and object of the repeated line but takes the game time of its
        // last repeat, 119 / 60 and not 0.
        Assert.Equal((LogLevel.Error, "ui/UIManager", 119 / 60.0), (seen.Entries[1].Level, seen.Entries[1].Context, seen.Entries[1].GameTime));
    }

    public static TheoryData<string, LogEntry> NotRepeats => new()
    {
        { "another message", Boom with { Message = "other" } },
        { "another level", Boom with { Level = LogLevel.Warning } },
        { "another object", Boom with { Context = "hero/PlayerController" } },
        { "no object", Boom with { Context = null } },
    };

    [Theory]
    [MemberData(nameof(NotRepeats))]
    public void Lines_that_differ_in_message_level_or_object_are_each_written(string what, LogEntry other)
    {
        var (sink, seen) = NewSink();

        sink.Write(Boom);
        sink.Write(other);
        // Only a run of equal lines is folded: the first line coming back after another is written
        // in full. No count appears between them, as nothing was repeated.
        sink.Write(Boom);

        Assert.True(seen.Entries.Count == 3, what);
        Assert.Equal([Boom, other, Boom], seen.Entries);
    }

    [Fact]
    public void A_line_repeated_without_end_gets_its_count_written_every_thousand_repeats()
    {
        var (sink, seen) = NewSink();

        // All at one game time, as when the clock stands still.
        for (var i = 0; i < 34_238; i++)
        {
            sink.Write(Boom);
        }

        sink.Flush();
        // The flush before has emptied the count, so this one must add nothing; an extra entry
        // would make the total 36.
        sink.Flush();

        var counts = seen.Entries.Skip(1).Select(e => e.Message).ToList();
        Assert.Equal(Boom, seen.Entries[0]);
        Assert.Equal(35, counts.Count);
        Assert.All(counts.Take(34), c => Assert.StartsWith("(repeated 1000 times)", c, StringComparison.Ordinal));
        Assert.StartsWith("(repeated 237 times)", counts[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_repeat_gets_its_count_written_after_ten_game_seconds()
    {
        var (sink, seen) = NewSink();

        // Once a second for 25 seconds: counts at 10 s and 20 s of repeats, the rest at the flush.
        for (var second = 0; second <= 25; second++)
        {
            sink.Write(At(Boom, second));
        }

        sink.Flush();

        // The ten seconds run from the first repeat a count covers: seconds 1 to 11 make 11
        // repeats, 12 to 22 another 11, and 23 to 25 the last 3.
        Assert.Equal(
            [Boom.Message, "(repeated 11 times) ArgumentOutOfRangeException: no scene -1", "(repeated 11 times) ArgumentOutOfRangeException: no scene -1", "(repeated 3 times) ArgumentOutOfRangeException: no scene -1"],
            seen.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_huge_repeated_message_is_quoted_short_in_its_count()
    {
        var (sink, seen) = NewSink();
        var huge = Boom with { Message = new string('x', 100_000) };

        sink.Write(huge);
        sink.Write(huge);
        sink.Flush();

        // The count cuts the message to 60 characters and gives its full length, so a flood of
        // huge messages does not repeat their text. A single repeat reads "1 time", not "1 times".
        Assert.Equal($"(repeated 1 time) {new string('x', 60)}… (100000 characters)", seen.Entries[^1].Message);
    }
}
