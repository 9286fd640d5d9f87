using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;

namespace PowerRace.Game.Autoplay;

/// <summary>Who won the race of the running level scene, as its screen shows it.</summary>
internal static class RaceOutcome
{
    /// <summary>"player" once the level-complete panel shows, "rival" once the level-failed one does, else null.</summary>
    public static string? Winner(World world)
    {
        if (AutoPlayer.FindLayout(world) is not { } layout)
        {
            return null;
        }

        if (layout.completePanel.IsAlive() && layout.completePanel.ActiveSelf)
        {
            return Winners.Player;
        }

        return layout.failedPanel.IsAlive() && layout.failedPanel.ActiveSelf ? Winners.Rival : null;
    }
}
