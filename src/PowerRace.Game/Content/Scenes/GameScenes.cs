using PowerRace.Game.Content.Levels;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Scenes;

/// <summary>The game's scenes: the start scene at build index 0, the level scenes at 1, 2 and 3 and the smash run at 4.</summary>
public static class GameScenes
{
    public const int StartSceneIndex = 0;

    /// <summary>
    /// Registers the game's scenes with <paramref name="world"/>, reading and checking all level files first, so
    /// a bad file stops the game before any scene is built.
    /// </summary>
    /// <exception cref="LevelDataException">A level file is missing or cannot be used.</exception>
    public static IReadOnlyList<LevelData> Register(World world) => Register(world, LevelFiles.LoadAll());

    /// <summary>Registers the start scene and one level scene per entry of <paramref name="levels"/> (build indexes 1..3).</summary>
    public static IReadOnlyList<LevelData> Register(World world, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count != LevelFiles.LevelSceneCount)
        {
            throw new ArgumentException($"The game has {LevelFiles.LevelSceneCount} level scenes, not {levels.Count}.", nameof(levels));
        }

        UiSystem.Install(world);
        PadControl.Install(world);
        world.Scenes.Register(StartSceneIndex, "Start", StartSceneBuilder.Build);
        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i];
            var sceneIndex = i + 1;
            world.Scenes.Register(sceneIndex, data.Name, w => LevelSceneBuilder.Build(w, data, sceneIndex));
        }

        world.Scenes.Register(SmashHero.SmashRun.SceneIndex, "Smash Run", SmashSceneBuilder.Build);

        return levels;
    }
}
