using PowerRace.Platform;

namespace PowerRace.Game.LevelFlow;

/// <summary>The actions of the end-of-level panels' buttons: retry and next level.</summary>
public sealed class UIManager : Component
{
    /// <summary>Number of level scenes.</summary>
    public readonly int numOfLevel = GameManager.LevelSceneCount;

    /// <summary>The level-scene offset chosen last (0..2).</summary>
    public int currentLevel;

    /// <summary>Retry: the reloaded scene's level start advances the number back to the same level.</summary>
    public void Reset()
    {
        var game = GameManager.Of(World);
        game.currentLevel = LevelNumber.Previous(game.currentLevel);
        World.Scenes.LoadScene(World.Scenes.ActiveSceneIndex);
    }

    /// <summary>Loads the next level's scene; that scene's level start advances the number.</summary>
    public void NextLevel()
    {
        var offset = LevelNumber.SceneOffset(GameManager.Of(World).currentLevel, numOfLevel);
        currentLevel = offset;
        World.Scenes.LoadScene(offset + 1);
    }
}
