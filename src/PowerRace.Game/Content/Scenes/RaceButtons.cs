namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Which power buttons each level scene offers. The holder's children 0 and 1 are FLASH and LAVA; at the finishing
/// choice the level n shows child 0 as well when n mod 3 is 2 and both when n mod 3 is 0, and level n plays scene
/// ((n − 1) mod 3) + 1. So:
/// <list type="bullet">
/// <item>scene 1 races with all five buttons and offers the laser, rock, lava and flash finishers;</item>
/// <item>scene 2 holds LAVA back all level: the laser, rock and flash finishers;</item>
/// <item>scene 3 holds LAVA back in the race and unlocks it at the finishing choice: all four finishers.</item>
/// </list>
/// FLASH is in every race, since the burst is the player's only way to pull ahead; LASER and ROCK are always on
/// screen, so every level offers a finisher. ICE is offered too, but only changes power.
/// </summary>
public static class RaceButtons
{
    /// <summary>How many of the late buttons (FLASH, then LAVA) scene <paramref name="sceneIndex"/> shows during the race.</summary>
    public static int LateButtonsShown(int sceneIndex) => sceneIndex == 1 ? 2 : 1;
}
