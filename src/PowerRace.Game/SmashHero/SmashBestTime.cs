using System.Globalization;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Game.SmashHero;

/// <summary>The best finished smash run, kept in the settings under "smash_best" as seconds.</summary>
public static class SmashBestTime
{
    /// <summary>The stored best in seconds, or null when there is none; a value that is not a positive number is logged and counts as none.</summary>
    public static float? Read(SettingsStore settings, Debug log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (!settings.HasKey(SmashRun.BestKey))
        {
            return null;
        }

        var text = settings.GetString(SmashRun.BestKey, "");
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds > 0f)
        {
            return seconds;
        }

        log.LogWarning($"Stored best smash time '{text}' is not a positive number of seconds; the next finished run sets a new best.");
        return null;
    }

    /// <summary>Stores <paramref name="seconds"/> when it beats the stored best (or there is none); true when it did.</summary>
    public static bool Offer(SettingsStore settings, Debug log, float seconds)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return false;
        }

        if (Read(settings, log) is { } best && best <= seconds)
        {
            return false;
        }

        settings.SetString(SmashRun.BestKey, seconds.ToString("0.###", CultureInfo.InvariantCulture));
        settings.Save();
        return true;
    }

    /// <summary>"12.3 s", or "--" for no time; rounded to the tenth as the running clock shows it.</summary>
    public static string Format(float? seconds) =>
        seconds is { } s ? (Tenths(s) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "--";

    /// <summary>Whole tenths of a second, to the nearest.</summary>
    public static int Tenths(float seconds) => (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
}
