using Raylib_cs;
using PowerRace.Platform.Services;

namespace PowerRace.Desktop.Window;

/// <summary>The system clipboard through the window library; usable once the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool TrySetText(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady())
        {
            error = "the window is not open";
            return false;
        }

        Raylib.SetClipboardText(text);
        error = null;
        return true;
    }
}
