using System.Text;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Labels as raylib wants them: zero-terminated UTF-8, one buffer per line. Kept per string so a label
/// that does not change is not encoded again every frame; the cache is emptied when it grows large.
/// </summary>
internal sealed class TextCache
{
    public const int MaxEntries = 512;

    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);

    public byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
        {
            return lines;
        }

        if (_lines.Count >= MaxEntries)
        {
            _lines.Clear();
        }

        var parts = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            _ = Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
        }

        _lines.Add(text, lines);
        return lines;
    }
}
