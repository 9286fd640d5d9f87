using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// On the breaking pieces of an obstacle's blow sensor (a <see cref="MeshDestroy"/> that a headbutt or a speed
/// burst breaks): the moment the pieces show, the obstacle behind the sensor is blown up. A kinematic body of the
/// obstacle is let go first, so the blast throws it. It acts once: the pieces show once.
/// </summary>
public sealed class BlowUpOnBreak : Component
{
    /// <summary>The obstacle blown up: a component that implements <see cref="IDamage"/> (a rock wall, a car).</summary>
    public Component? target;

    /// <summary>The strength handed to <see cref="IDamage.BlowUp"/>.</summary>
    public float blast = 10f;

    protected override void OnEnable()
    {
        if (target is not IDamage damage || !target.IsAlive())
        {
            Debug.LogError($"BlowUpOnBreak '{Name}' has no live obstacle to blow up.", this);
            return;
        }

        if (target.GetComponent<Rigidbody>() is { IsKinematic: true } body)
        {
            body.IsKinematic = false;
        }

        damage.BlowUp(blast);
    }
}
