using System.Globalization;

namespace PowerRace.Platform;

/// <summary>
/// Outside values quoted in log lines and messages: a hand-edited file can hold a text of any size, and a
/// warning that echoes all of it buries the log. Long values keep their start and say how long they were.
/// </summary>
public static class Quoted
{
    /// <summary>The most characters of a value a message shows.</summary>
    public const int MaxShown = 60;

    /// <summary>
    /// <paramref name="value"/> as it stands when it has at most <see cref="MaxShown"/> characters; otherwise
    /// its first ones, "…" and the original length, as "aaaa… (100000 characters)".
    /// </summary>
    public static string Cut(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length <= MaxShown)
        {
            return value;
        }

        // Never end on the first half of a surrogate pair: the cut text must still be valid UTF-16.
        var kept = char.IsHighSurrogate(value[MaxShown - 1]) ? MaxShown - 1 : MaxShown;
        return string.Create(CultureInfo.InvariantCulture, $"{value.AsSpan(0, kept)}… ({value.Length} characters)");
    }
}
