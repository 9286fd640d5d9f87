namespace PowerRace.Game.Services;

/// <summary>Names of the pre-configured revenue events, looked up by their text.</summary>
#pragma warning disable CA1707 // the value names are the designer's lookup names, as they stand
public enum AdjustRevenueEventTrack
{
    PREMIUM_USER = 0,
    GOLD_USER = 1,
    SILVER_USER = 2,
}
#pragma warning restore CA1707
