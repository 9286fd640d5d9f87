using PowerRace.Game.LevelFlow;
using PowerRace.Platform;

namespace PowerRace.Game.SmashHero;

/// <summary>The end panel's actions: run the smash run again, or go to the race without passing the start scene.</summary>
public sealed class SmashRunActions : Component
{
    /// <summary>Number of level scenes.</summary>
    public readonly int numOfLevel = 3;

    public void RunAgain() => World.Scenes.LoadScene(SmashRun.SceneIndex);

    /// <summary>The level scene of the stored level, as the start scene's tap loads it; the level number itself moves when that scene starts.</summary>
    public void ToTheRace()
    {
        if (GameManager.Find(World) is not { } game)
        {
            // The race needs the game state that only the start scene makes.
            Debug.LogWarning("There is no game state (the smash run was entered without the start scene); going to the start scene.", this);
            World.Scenes.LoadScene(0);
            return;
        }

        World.Scenes.LoadScene((game.currentLevel % numOfLevel) + 1);
    }
}
