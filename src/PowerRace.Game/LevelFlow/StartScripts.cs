using PowerRace.Platform;

namespace PowerRace.Game.LevelFlow;

/// <summary>
/// The start scene's tap to play: a tap, Enter or Space loads the level scene of the next level to play. A tap
/// that a button took (the profile button, an open form) is not also a tap to play.
/// </summary>
public sealed class StartScripts : Component
{
    /// <summary>Number of level scenes.</summary>
    public readonly int numOfLevel = GameManager.LevelSceneCount;

    /// <summary>The level-scene offset chosen last (0..2).</summary>
    public int currentLevel;

    protected override void Update()
    {
        // Keyboard players start with Enter or Space, as a tap would.
        var tapped = Input.PrimaryPressedThisFrame && !Input.PressTakenByUi;
        if (!tapped && !Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space))
        {
            return;
        }

        // The smash run's button took this tap: it is not also the tap that starts the race.
        if (World.Scenes.PendingSceneIndex == SmashHero.SmashRun.SceneIndex)
        {
            return;
        }

        var offset = LevelNumber.SceneOffset(GameManager.Of(World).currentLevel, numOfLevel);
        currentLevel = offset;
        World.Scenes.LoadScene(offset + 1);
    }
}
