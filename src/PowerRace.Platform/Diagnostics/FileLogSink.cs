namespace PowerRace.Platform;

/// <summary>Appends log lines to a file in the data folder; each line is flushed so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream _stream;
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(_stream);
    }

    public void Write(in LogEntry entry)
    {
        // At the true end: anything else that appended since the last line is not written over.
        _stream.Seek(0, SeekOrigin.End);
        _writer.WriteLine(entry.ToString());
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();
}
