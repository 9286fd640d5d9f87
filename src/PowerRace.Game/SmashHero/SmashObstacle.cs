using PowerRace.Platform;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// Marks the root of an obstacle of the smash run with its kind. The hero's detection hits one of the
/// obstacle's colliders; the controller looks up from there to this marker to choose the smash.
/// </summary>
public sealed class SmashObstacle : Component
{
    public SmashObstacleKind kind;

    /// <summary>True once the hero has dealt with it; a passed obstacle is never detected again.</summary>
    public bool passed;
}
