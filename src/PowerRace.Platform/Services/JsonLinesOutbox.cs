using System.Text;
using System.Text.Json;

namespace PowerRace.Platform.Services;

/// <summary>
/// A file of JSON lines that events are appended to, one whole line at a time, each flushed to the disk
/// before <see cref="Append"/> returns. The file only ever holds whole lines: a last line a crash cut
/// short is taken off when the outbox is opened (kept in a side file, with a warning), and a write that
/// fails half-way is taken back.
/// </summary>
/// <remarks>
/// Every write opens the file for appending, so it lands at the true end of the file whatever else
/// wrote to it. Nothing here logs a failed write: the caller decides whether to keep the line and retry.
/// </remarks>
public sealed class JsonLinesOutbox
{
    private const byte NewLine = (byte)'\n';
    private const int TailChunk = 4096;

    private JsonLinesOutbox(string path) => Path = path;

    /// <summary>The outbox file's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the outbox at <paramref name="path"/>, creating its folder. A last line without its newline is
    /// moved to the first free <c>PATH.cut-N</c> file and a warning names its size. Never throws for the disk:
    /// a repair the disk refuses is logged, and the outbox is still returned.
    /// </summary>
    public static JsonLinesOutbox Open(string path, Debug log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        var outbox = new JsonLinesOutbox(System.IO.Path.GetFullPath(path));
        try
        {
            if (System.IO.Path.GetDirectoryName(outbox.Path) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            outbox.TakeOffCutLine(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"Could not check the end of the outbox '{outbox.Path}': {e.Message}");
        }

        return outbox;
    }

    /// <summary>
    /// Appends one JSON value (UTF-8, on one line, without the newline, which the outbox adds) and flushes
    /// it to the disk.
    /// </summary>
    /// <exception cref="ArgumentException">The value is empty or holds a line break.</exception>
    /// <exception cref="IOException">The disk refused; the file is left as it was before the call.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public void Append(ReadOnlySpan<byte> json)
    {
        if (json.IsEmpty || json.IndexOfAny(NewLine, (byte)'\r') >= 0)
        {
            throw new ArgumentException("An outbox line is one non-empty JSON value without line breaks.", nameof(json));
        }

        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        var start = stream.Position;
        try
        {
            stream.Write(json);
            stream.WriteByte(NewLine);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // A half-written line would be a broken line in the middle once the next one follows it.
            TryTruncate(stream, start);
            throw;
        }
    }

    /// <summary>
    /// The outbox's lines in order, each parsed. A line that is not one JSON value (or a last line without
    /// its newline, still being written) is skipped with a warning naming the file and the line number.
    /// A missing file has no lines.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static IEnumerable<JsonElement> ReadLines(string path, Debug log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        return File.Exists(path) ? Parse(path, File.ReadAllBytes(path), log) : [];
    }

    private static IEnumerable<JsonElement> Parse(string path, byte[] bytes, Debug log)
    {
        var lineNumber = 0;
        var start = 0;
        while (start < bytes.Length)
        {
            lineNumber++;
            var end = Array.IndexOf(bytes, NewLine, start);
            if (end < 0)
            {
                log.LogWarning($"Outbox '{path}' line {lineNumber} has no line end ({bytes.Length - start} bytes); skipped.");
                yield break;
            }

            var line = new ReadOnlyMemory<byte>(bytes, start, end - start);
            start = end + 1;
            if (TryParse(line, out var element, out var problem))
            {
                yield return element;
            }
            else
            {
                log.LogWarning($"Outbox '{path}' line {lineNumber} cannot be read ({Quoted.Cut(problem)}); skipped.");
            }
        }
    }

    private static bool TryParse(ReadOnlyMemory<byte> line, out JsonElement element, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            element = document.RootElement.Clone();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            element = default;
            problem = e.Message;
            return false;
        }
    }

    private void TakeOffCutLine(Debug log)
    {
        if (!File.Exists(Path))
        {
            return;
        }

        using var stream = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var wholeLength = WholeLinesLength(stream);
        var cutLength = stream.Length - wholeLength;
        if (cutLength == 0)
        {
            return;
        }

        var cut = new byte[cutLength];
        stream.Position = wholeLength;
        stream.ReadExactly(cut);

        // The side file is on the disk before the outbox loses the bytes: a crash between the two
        // only keeps them twice.
        var aside = FreeSideName();
        using (var side = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            side.Write(cut);
            side.Flush(flushToDisk: true);
        }

        stream.SetLength(wholeLength);
        stream.Flush(flushToDisk: true);
        log.LogWarning(
            $"Outbox '{Path}' ended in a line cut short ({cutLength} bytes, \"{Quoted.Cut(Encoding.UTF8.GetString(cut))}\"); moved it to '{aside}'.");
    }

    /// <summary>Where the last newline ends, read backwards from the end; 0 when the file holds none.</summary>
    private static long WholeLinesLength(FileStream stream)
    {
        var chunk = new byte[TailChunk];
        var end = stream.Length;
        while (end > 0)
        {
            var size = (int)Math.Min(TailChunk, end);
            stream.Position = end - size;
            stream.ReadExactly(chunk, 0, size);
            var last = Array.LastIndexOf(chunk, NewLine, size - 1, size);
            if (last >= 0)
            {
                return end - size + last + 1;
            }

            end -= size;
        }

        return 0;
    }

    private string FreeSideName()
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{Path}.cut-{n}";
            if (!File.Exists(aside) && !Directory.Exists(aside))
            {
                return aside;
            }
        }
    }

    private static void TryTruncate(FileStream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (IOException)
        {
            // Left for the next open, which takes a cut last line off.
        }
    }
}
