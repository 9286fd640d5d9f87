namespace PowerRace.Game.SmashHero;

/// <summary>What the smash run shares with the start scene, the desktop program and the automatic player.</summary>
public static class SmashRun
{
    /// <summary>The smash run's scene: outside the level cycle, so it never moves the level number.</summary>
    public const int SceneIndex = 4;

    /// <summary>Settings key of the best finished run, in seconds.</summary>
    public const string BestKey = "smash_best";

    /// <summary>A run not over after this many seconds of game time ends as timed out.</summary>
    public const float TimeLimitSeconds = 120f;

    /// <summary>The end gang lies on the ground.</summary>
    public const string Finished = "finished";

    /// <summary>The time limit ran out first.</summary>
    public const string TimedOut = "timed out";
}
