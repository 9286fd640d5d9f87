namespace PowerRace.Game.Autoplay;

/// <summary>A whole automatic run: levels played, levels won, frames simulated and how fast against the wall clock.</summary>
public sealed record RunSummary(int Levels, int Wins, long Frames, double GameSeconds, double WallSeconds)
{
    /// <summary>Simulated frames per second of wall-clock time.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;
}
