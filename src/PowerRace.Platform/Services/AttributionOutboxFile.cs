using System.Text;

namespace PowerRace.Platform.Services;

/// <summary>
/// The attribution outbox on disk: a JSON-lines file that only ever grows by whole lines. Opening it takes a
/// last line that a crash cut short off the file (kept aside in a ".broken" file beside it, with a warning), so
/// a reader never meets a broken line in the middle; each appended line is flushed to disk before the call
/// returns. A disk that refuses is logged and reported as false; nothing here throws into the game.
/// </summary>
public sealed class AttributionOutboxFile
{
    public const string BrokenSuffix = ".broken";

    private readonly Debug _log;
    private bool _opened;

    public AttributionOutboxFile(string path, Debug log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
    }

    public string Path { get; }

    /// <summary>Where a cut-short last line is kept.</summary>
    public string BrokenPath => Path + BrokenSuffix;

    /// <summary>
    /// Mends the end of the file and returns its whole lines (without their line ends), oldest first; empty
    /// when there is no file yet or it cannot be read.
    /// </summary>
    public IReadOnlyList<string> Open()
    {
        _opened = true;
        try
        {
            if (!File.Exists(Path))
            {
                return [];
            }

            var bytes = File.ReadAllBytes(Path);
            var whole = bytes.AsSpan(0, Array.LastIndexOf(bytes, (byte)'\n') + 1);
            if (whole.Length < bytes.Length)
            {
                SetAside(bytes.AsSpan(whole.Length));
            }

            var lines = new List<string>();
            foreach (var line in Encoding.UTF8.GetString(whole).Split('\n'))
            {
                if (line.Length > 0)
                {
                    lines.Add(line);
                }
            }

            return lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Could not read the attribution outbox '{Path}': {e.Message}");
            return [];
        }
    }

    /// <summary>Appends <paramref name="line"/> (one JSON object, no line end) and flushes it to disk; false when the disk refused.</summary>
    public bool Append(ReadOnlySpan<byte> line)
    {
        if (!_opened)
        {
            Open();
        }

        try
        {
            if (System.IO.Path.GetDirectoryName(Path) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            stream.WriteByte((byte)'\n');
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Could not write to the attribution outbox '{Path}': {e.Message}");
            return false;
        }
    }

    private void SetAside(ReadOnlySpan<byte> tail)
    {
        using (var broken = new FileStream(BrokenPath, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            broken.Write(tail);
            broken.WriteByte((byte)'\n');
            broken.Flush(flushToDisk: true);
        }

        using (var stream = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.Read))
        {
            stream.SetLength(stream.Length - tail.Length);
            stream.Flush(flushToDisk: true);
        }

        _log.LogWarning($"The attribution outbox '{Path}' ended in a line cut short ({tail.Length} bytes); it was moved to '{BrokenPath}'.");
    }
}
