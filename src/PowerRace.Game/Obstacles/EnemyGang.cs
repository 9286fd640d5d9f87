using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A gang with two forms: the intact figures shown during play, and a single sliceable form that stays hidden
/// until the laser asks for it.
/// </summary>
public sealed class EnemyGang : Component, ICut
{
    /// <summary>The intact form, shown during play.</summary>
    public GameObject? oldPart;

    /// <summary>The sliceable form (a mesh, a renderer and a mesh collider), hidden until it is cut.</summary>
    public GameObject? newPart;

    /// <exception cref="InvalidOperationException">Either form is not set.</exception>
    public GameObject CutObject()
    {
        var sliceable = newPart ?? throw new InvalidOperationException($"Gang '{Name}' has no sliceable form.");
        var intact = oldPart ?? throw new InvalidOperationException($"Gang '{Name}' has no intact form.");
        sliceable.SetActive(true);
        intact.SetActive(false);
        return sliceable;
    }
}
