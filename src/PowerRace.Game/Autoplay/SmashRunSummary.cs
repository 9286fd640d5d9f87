namespace PowerRace.Game.Autoplay;

/// <summary>A whole automatic smash session: runs played, runs finished, the best after them, frames simulated and how fast.</summary>
public sealed record SmashRunSummary(int Runs, int Finished, double? Best, long Frames, double GameSeconds, double WallSeconds)
{
    /// <summary>Simulated frames per second of wall-clock time.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;
}
