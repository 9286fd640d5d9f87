using PowerRace.Platform;

namespace PowerRace.Game.LevelFlow;

/// <summary>The start scene's tap to play: a tap, Enter or Space loads the level scene of the next level to play.</summary>
public sealed class StartScripts : Component
{
    /// <summary>Number of level scenes.</summary>
    public readonly int numOfLevel = 3;

    /// <summary>The level-scene offset chosen last (0..2).</summary>
    public int currentLevel;

    protected override void Update()
    {
        // Keyboard players start with Enter or Space, as a tap would.
        if (!Input.PrimaryPressedThisFrame && !Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space))
        {
            return;
        }

        var offset = LevelNumber.SceneOffset(GameManager.Of(World).currentLevel, numOfLevel);
        currentLevel = offset;
        World.Scenes.LoadScene(offset + 1);
    }
}
