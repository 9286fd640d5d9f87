namespace PowerRace.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log: what was said, how loud, and which object said it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, double GameTime)
{
    public override string ToString()
    {
        var where = Context is null ? "" : $" [{Context}]";
        return $"{GameTime,9:F3} {Level.ToString().ToUpperInvariant(),-7}{where} {Message}";
    }
}
