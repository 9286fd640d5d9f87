namespace PowerRace.Game.LevelFlow;

/// <summary>
/// Steps of the level number that never wrap: a stored number can be anything a hand edit puts there, and
/// a number that wrapped to a negative one would pick a scene that does not exist on every frame after.
/// </summary>
public static class LevelNumber
{
    /// <summary>The number after <paramref name="level"/>; the largest number stays the largest.</summary>
    public static int Next(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>The number before <paramref name="level"/>; the smallest number stays the smallest.</summary>
    public static int Previous(int level) => level == int.MinValue ? level : level - 1;

    /// <summary>
    /// Which of <paramref name="sceneCount"/> level scenes follows <paramref name="level"/>: its remainder,
    /// taken as 0 or more for a negative number too, so the scene to load is always offset + 1.
    /// </summary>
    public static int SceneOffset(int level, int sceneCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sceneCount);
        var remainder = level % sceneCount;
        return remainder < 0 ? remainder + sceneCount : remainder;
    }
}
