namespace PowerRace.Game.Content.Levels;

/// <summary>
/// How big a level file may make a level. The shipped levels sit far inside (tracks of 240–260 by 10 with
/// 13–16 obstacles); the limits still admit a benchmark level of a thousand obstacles, and keep every size
/// within what the physics can hold (a ground of 1e30 gets no collider at all).
/// </summary>
public static class LevelBounds
{
    public const float MinTrackLength = 10f;

    /// <summary>About seventeen minutes at the normal running speed of 5.</summary>
    public const float MaxTrackLength = 5000f;

    /// <summary>Room for the two heroes side by side.</summary>
    public const float MinTrackWidth = 1f;

    public const float MaxTrackWidth = 100f;

    public const int MaxObstacles = 1000;

    /// <summary>Obstacles per metre of track: more than two stand inside each other.</summary>
    public const float MaxObstaclesPerMetre = 2f;

    /// <summary>
    /// The stretch of track over which <see cref="MaxObstaclesPerMetre"/> also holds locally, so obstacles cannot
    /// be piled into one another at one spot (a pile costs the physics far more than the same number spread out).
    /// </summary>
    public const float CrowdingStretch = 10f;

    /// <summary>How far beyond the track's edge a crowd may stand and watch.</summary>
    public const float MaxCrowdSetback = 25f;

    public const int MaxPlatforms = 100;

    public const int MaxRivalPowers = 100;

    /// <summary>Running speeds, normal and sonic.</summary>
    public const float MinSpeed = 0.5f;

    public const float MaxSpeed = 100f;

    /// <summary>The smallest length or width of a stretch or a slowing area.</summary>
    public const float MinSize = 0.1f;
}
