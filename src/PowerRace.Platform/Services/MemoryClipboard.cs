namespace PowerRace.Platform.Services;

/// <summary>The clipboard of a world without a window: it keeps the text and writes it to the log.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private readonly Debug _log;

    public MemoryClipboard(Debug log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public string? Text { get; private set; }

    public bool TrySetText(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        _log.Log($"Clipboard (no window): {text}");
        error = null;
        return true;
    }
}
