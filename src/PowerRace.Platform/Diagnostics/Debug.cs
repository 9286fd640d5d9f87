using System.Globalization;

namespace PowerRace.Platform;

/// <summary>
/// The debug log of one world. Every line fans out to all sinks; a sink that throws is
/// dropped from nothing and stops nothing, since logging must never end the game. A line said again
/// and again without a break is written once, then as "(repeated N times)" lines, so the log never floods.
/// </summary>
public sealed class Debug
{
    /// <summary>A line repeated without a break is counted, and the count written after this many repeats ...</summary>
    public const int RepeatsPerReport = 1000;

    /// <summary>... or after this many seconds of the log's clock, whichever comes first.</summary>
    public const double RepeatReportSeconds = 10;

    private readonly List<ILogSink> _sinks = [];
    private readonly Func<double> _clock;
    private LogEntry? _last;
    private int _repeats;
    private double _repeatsSince;

    public Debug(Func<double>? clock = null)
    {
        _clock = clock ?? (() => 0);
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Log(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void LogWarning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void LogError(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);
    }

    /// <summary>
    /// Writes the count of a line that is being repeated, if any. Call at the end of a run so that the last
    /// repeats are not left uncounted.
    /// </summary>
    public void FlushRepeats()
    {
        if (_repeats == 0 || _last is not { } last)
        {
            return;
        }

        var count = _repeats;
        _repeats = 0;
        var firstLine = last.Message.AsSpan();
        if (firstLine.IndexOf('\n') is var end and >= 0)
        {
            firstLine = firstLine[..end];
        }

        Fan(new LogEntry(
            last.Level,
            string.Create(CultureInfo.InvariantCulture, $"(repeated {count} times) {Quoted.Cut(firstLine.ToString())}"),
            last.Context,
            _clock()));
    }

    private void Write(LogLevel level, string message, object? context)
    {
        var where = ContextName(context);
        var now = _clock();

        // An error raised on every frame would otherwise write the same line thousands of times:
        // the first is written, the rest counted.
        if (_last is { } last && last.Level == level && last.Context == where &&
            string.Equals(last.Message, message, StringComparison.Ordinal))
        {
            if (_repeats == 0)
            {
                _repeatsSince = now;
            }

            _repeats++;
            if (_repeats >= RepeatsPerReport || now - _repeatsSince >= RepeatReportSeconds)
            {
                FlushRepeats();
            }

            return;
        }

        FlushRepeats();
        var entry = new LogEntry(level, message, where, now);
        _last = entry;
        Fan(entry);
    }

    private void Fan(in LogEntry entry)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        GameObject go => go.Name,
        Component c => c.GameObject is { } go ? $"{go.Name}/{c.GetType().Name}" : c.GetType().Name,
        string s => s,
        _ => context.ToString(),
    };
}
