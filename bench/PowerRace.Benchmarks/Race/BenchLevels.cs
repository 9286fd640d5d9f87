using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;

namespace PowerRace.Benchmarks.Race;

/// <summary>
/// The levels the race benchmarks play: the three shipped ones, and fixtures kept beside the benchmarks (1,000 blocks;
/// the first level four times over). A fixture takes the first level scene's place, so level 1 plays it; a shipped
/// scene N is reached as level N.
/// </summary>
internal static class BenchLevels
{
    public const string Blocks1000 = "blocks1000";
    public const string Stretched4x = "stretched4x";

    /// <summary>The level scene index <paramref name="level"/> ("scene1".."scene3" or a fixture's name) plays in.</summary>
    public static int SceneOf(string level) =>
        level.StartsWith("scene", StringComparison.Ordinal) ? level[^1] - '0' : 1;

    /// <summary>
    /// A world with the game's scenes on a fresh data folder whose saved level number leads to <paramref name="level"/>:
    /// a fixture's name puts that fixture in the first level's place.
    /// </summary>
    public static World NewWorld(string level, string name, ulong seed = 1)
    {
        var folder = FreshFolder(name);
        var world = new World(new WorldOptions { Seed = seed, DataFolder = folder });
        var levels = LevelFiles.LoadAll().ToArray();
        if (!level.StartsWith("scene", StringComparison.Ordinal))
        {
            levels[0] = Load(level);
        }

        world.Settings.SetInt(GameManager.LevelKey, SceneOf(level));
        GameScenes.Register(world, levels);
        return world;
    }

    /// <summary>Both of the world's random sources restarted from fixed seeds.</summary>
    public static void Reseed(World world)
    {
        world.Random.Reseed(1);
        world.CosmeticRandom.Reseed(2);
    }

    public static LevelData Load(string fixture)
    {
        var fileName = fixture + ".json";
        var path = Path.Combine(AppContext.BaseDirectory, "Levels", fileName);
        return LevelLoader.Load(fileName, File.ReadAllText(path));
    }

    /// <summary>A fresh, empty data folder, so every run starts at level 1.</summary>
    public static string FreshFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "powerrace-bench", name, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
