namespace PowerRace.Game.Autoplay;

/// <summary>Who won a level, as a level record writes it.</summary>
public static class Winners
{
    public const string Player = "player";

    public const string Rival = "rival";
}
