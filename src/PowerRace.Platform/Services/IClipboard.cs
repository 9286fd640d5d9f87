namespace PowerRace.Platform.Services;

/// <summary>The system clipboard, as a world system; the desktop window provides the real one.</summary>
public interface IClipboard : IFrameSystem
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false, with the reason, when it could not.</summary>
    bool TrySetText(string text, out string? error);
}
