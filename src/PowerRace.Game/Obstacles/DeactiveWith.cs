using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// Switches <see cref="gameObjects"/> on and off with this component: enabling it (its object becoming active
/// included) activates them all, disabling it (its object deactivated or destroyed included) deactivates them.
/// </summary>
public sealed class DeactiveWith : Component
{
    /// <summary>The objects that follow this component's state, in order.</summary>
    public GameObject?[] gameObjects = [];

    protected override void OnEnable() => SetAll(true);

    protected override void OnDisable() => SetAll(false);

    private void SetAll(bool active)
    {
        var missing = false;
        foreach (var go in gameObjects)
        {
            if (go.IsAlive())
            {
                go.SetActive(active);
            }
            else
            {
                missing = true;
            }
        }

        if (missing)
        {
            Debug.LogWarning($"DeactiveWith '{Name}' has an empty or destroyed entry; the others follow it.", this);
        }
    }
}
