using PowerRace.Game.LevelFlow;

namespace PowerRace.Game.Content.Levels;

/// <summary>The level data files that ship inside the game, one per level scene ("scene1.json" for build index 1).</summary>
public static class LevelFiles
{
    public const int LevelSceneCount = GameManager.LevelSceneCount;

    private const string ResourcePrefix = "PowerRace.Levels.";

    public static string FileNameFor(int sceneIndex)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sceneIndex, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sceneIndex, LevelSceneCount);
        return $"scene{sceneIndex}.json";
    }

    /// <summary>The checked data of level scene <paramref name="sceneIndex"/> (1..3).</summary>
    /// <exception cref="LevelDataException">The file is missing or cannot be used.</exception>
    public static LevelData Load(int sceneIndex)
    {
        var fileName = FileNameFor(sceneIndex);
        using var stream = typeof(LevelFiles).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new LevelDataException(fileName, LevelLoader.WholeFile, "is not part of the game's content");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return LevelLoader.Load(fileName, copy.GetBuffer().AsMemory(0, (int)copy.Length));
    }

    /// <summary>All level scenes' data, in build-index order.</summary>
    public static IReadOnlyList<LevelData> LoadAll()
    {
        var levels = new LevelData[LevelSceneCount];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = Load(i + 1);
        }

        return levels;
    }
}
