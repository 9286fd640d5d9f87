namespace PowerRace.Game.Services;

/// <summary>Names of the pre-configured plain attribution events, looked up by their text.</summary>
#pragma warning disable CA1707 // the value names are the designer's lookup names, as they stand
public enum AdjustEventTrack
{
    test_event = 0,
}
#pragma warning restore CA1707
