namespace PowerRace.Desktop.Replay;

/// <summary>
/// What a recording keeps of typed text: only the login form reads it, and there it becomes the profile's name and
/// e-mail address, which a recording never holds. So each character is written as a stand-in that the form treats
/// alike: white space stays a space (an all-blank name still cancels the login), a surrogate pair stays one pair
/// (a Backspace still takes it whole), every other character becomes <see cref="Letter"/>, and control characters,
/// which the form ignores, are left out. A replay types the stand-ins. The profile a game started with is kept the
/// same way (<see cref="ProfileStandIn"/>).
/// </summary>
internal static class TypedMask
{
    public const char Letter = '*';

    public const char Space = ' ';

    /// <summary>The stand-in for a character outside the basic plane (U+1F464, a bust in silhouette).</summary>
    public const string Pair = "\U0001F464";

    /// <summary>The stand-ins for <paramref name="text"/>.</summary>
    public static string Mask(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var into = new char[text.Length];
        return new string(into, 0, Mask(text, into));
    }

    /// <summary>Writes the stand-ins for <paramref name="typed"/> into <paramref name="into"/> (as long as it or longer); returns their length.</summary>
    public static int Mask(ReadOnlySpan<char> typed, Span<char> into)
    {
        var n = 0;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                into[n++] = Pair[0];
                into[n++] = Pair[1];
                i++;
            }
            else if (!char.IsControl(c))
            {
                // Control characters (tab and new line too) the form ignores: it takes those as keys.
                into[n++] = char.IsWhiteSpace(c) ? Space : Letter;
            }
        }

        return n;
    }
}
