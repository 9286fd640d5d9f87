namespace PowerRace.Game.Autoplay;

/// <summary>A whole automatic run: levels played, levels won, frames simulated and how fast against the wall clock.</summary>
public sealed record RunSummary(int Levels, int Wins, long Frames, double GameSeconds, double WallSeconds)
{
    /// <summary>Simulated frames per second of wall-clock time.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    /// <summary>Frames played in a level scene, leaving out those in which a scene was loaded.</summary>
    public long RacingFrames { get; init; }

    /// <summary>Bytes the game thread allocated during the racing frames.</summary>
    public long RacingBytes { get; init; }

    /// <summary>Bytes allocated per racing frame on average: what the game creates while racing (cut pieces, effect clones).</summary>
    public double AllocatedBytesPerRacingFrame => RacingFrames > 0 ? (double)RacingBytes / RacingFrames : 0;

    /// <summary>Wall-clock seconds from the start of the run to the end of its first racing frame (start scene and first load included).</summary>
    public double SecondsToFirstRaceFrame { get; init; }
}
