using PowerRace.Platform;

namespace PowerRace.Desktop.Headless;

/// <summary>Log lines of at least a level to a text writer (standard error), keeping standard output for results.</summary>
internal sealed class TextWriterLogSink(TextWriter writer, LogLevel minimum) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum)
        {
            writer.WriteLine(entry.ToString());
        }
    }
}
