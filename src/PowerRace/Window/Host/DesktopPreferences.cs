using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Window.Host;

/// <summary>The window's own choices kept across launches in the settings store: sound muted, full screen.</summary>
internal sealed class DesktopPreferences(SettingsStore store)
{
    public const string MutedKey = "MUTED";
    public const string FullscreenKey = "FULLSCREEN";

    public bool Muted
    {
        get => store.GetInt(MutedKey) == 1;
        set => Put(MutedKey, value);
    }

    public bool Fullscreen
    {
        get => store.GetInt(FullscreenKey) == 1;
        set => Put(FullscreenKey, value);
    }

    private void Put(string key, bool value)
    {
        // Saved at once, as the level is: a choice made just before a crash is not lost.
        store.SetInt(key, value ? 1 : 0);
        store.Save();
    }
}
