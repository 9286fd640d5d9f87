using System.Globalization;

namespace PowerRace.Platform;

/// <summary>
/// Passes log lines on to another sink, but a line said again and again without a break (an error
/// raised on every frame) is passed on once and then counted: "(repeated N times)" follows when a
/// different line comes, every <see cref="RepeatsPerReport"/> repeats, after
/// <see cref="ReportSeconds"/> of game time, and at <see cref="Flush"/>. A log file then grows by a few
/// lines a minute instead of one line a frame.
/// </summary>
public sealed class RepeatCollapsingLogSink(ILogSink inner) : ILogSink
{
    /// <summary>The most repeats counted before the count is written.</summary>
    public const int RepeatsPerReport = 1000;

    /// <summary>The most game seconds of repeats before the count is written.</summary>
    public const double ReportSeconds = 10;

    private readonly ILogSink _inner = inner ?? throw new ArgumentNullException(nameof(inner));
    private LogEntry? _last;
    private int _repeats;
    private double _repeatsSince;
    private double _lastRepeatAt;

    public void Write(in LogEntry entry)
    {
        if (_last is { } last && last.Level == entry.Level &&
            string.Equals(last.Context, entry.Context, StringComparison.Ordinal) &&
            string.Equals(last.Message, entry.Message, StringComparison.Ordinal))
        {
            if (_repeats == 0)
            {
                _repeatsSince = entry.GameTime;
            }

            _repeats++;
            _lastRepeatAt = entry.GameTime;
            if (_repeats >= RepeatsPerReport || entry.GameTime - _repeatsSince >= ReportSeconds)
            {
                WriteCount();
            }

            return;
        }

        Flush();
        _last = entry;
        _inner.Write(entry);
    }

    /// <summary>Writes the count of the line being repeated, if any; call it before the log closes.</summary>
    public void Flush()
    {
        if (_repeats > 0)
        {
            WriteCount();
        }
    }

    private void WriteCount()
    {
        var last = _last!.Value;
        var count = _repeats;
        _repeats = 0;

        // The first line is enough to know which one it was; an exception's stack trace is not repeated.
        var message = last.Message.AsSpan();
        if (message.IndexOf('\n') is var end and >= 0)
        {
            message = message[..end];
        }

        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"(repeated {count} {(count == 1 ? "time" : "times")}) {Quoted.Cut(message.ToString())}");
        _inner.Write(new LogEntry(last.Level, text, last.Context, _lastRepeatAt));
    }
}
