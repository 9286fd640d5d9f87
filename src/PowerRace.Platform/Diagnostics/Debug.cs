namespace PowerRace.Platform;

/// <summary>
/// The debug log of one world. Every line fans out to all sinks; a sink that throws is
/// dropped from nothing and stops nothing, since logging must never end the game.
/// </summary>
public sealed class Debug
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<double> _clock;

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

    private void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, ContextName(context), _clock());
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
