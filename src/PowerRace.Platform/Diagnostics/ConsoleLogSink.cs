namespace PowerRace.Platform;

/// <summary>Writes log lines to standard error, so standard output stays free for machine-readable results.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum)
        {
            Console.Error.WriteLine(entry.ToString());
        }
    }
}
