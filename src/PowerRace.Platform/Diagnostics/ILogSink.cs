namespace PowerRace.Platform;

/// <summary>Where debug log lines go: the console, a file, or a list a test reads.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
