using PowerRace.Platform;

namespace PowerRace.Game.Powers;

/// <summary>
/// On an effect template that is cloned per use (a ball's impact effect): each clone removes itself
/// <see cref="lifetime"/> seconds after it wakes, so the template decides how long its clones live. The template
/// itself waits under an inactive holder and never wakes.
/// </summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Seconds from a clone's waking to its removal.</summary>
    public float lifetime = 1f;

    protected override void Awake() => World.Destroy(GameObject, lifetime);
}
