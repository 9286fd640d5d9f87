using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;

namespace PowerRace.Desktop.Window.Host;

/// <summary>What the pause screen's choices do to the game.</summary>
internal static class PauseActions
{
    /// <summary>
    /// Leaves the level for the title. The level already counted as started, so the game state steps back one:
    /// the next tap plays the same level again, as a relaunch would, instead of skipping it. The smash run starts
    /// no level, so leaving it leaves the level number alone.
    /// </summary>
    public static void BackToTitle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.ActiveSceneIndex == GameScenes.StartSceneIndex)
        {
            return;
        }

        var active = world.Scenes.ActiveSceneIndex;
        var inLevel = active is >= 1 and <= GameManager.LevelSceneCount;
        if (inLevel && GameManager.Find(world) is { currentLevel: > 0 } game)
        {
            game.currentLevel--;
        }

        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
    }
}
