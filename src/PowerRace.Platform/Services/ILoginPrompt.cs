namespace PowerRace.Platform.Services;

/// <summary>How the local social client asks the player who they are: an in-game form, in the shipped game.</summary>
public interface ILoginPrompt
{
    /// <summary>
    /// Asks for a profile, filled in with <paramref name="current"/> when there is one, and calls
    /// <paramref name="answer"/> once: with the profile given, or with null when the player cancelled.
    /// </summary>
    void AskForProfile(LocalProfile? current, Action<LocalProfile?> answer);
}
