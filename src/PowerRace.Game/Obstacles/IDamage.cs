namespace PowerRace.Game.Obstacles;

/// <summary>
/// An obstacle with health (100 when fresh) that can be worn down or blown up. Dying always runs the same
/// steps: stop the component's routines, move its object to physics layer 0, the obstacle's own effect,
/// destruction 5 s later where the obstacle asks for it, and disabling the component. There is no dead flag:
/// a later call subtracts again and, health still at or below 0, repeats the death steps.
/// </summary>
public interface IDamage
{
    /// <summary>Removes <paramref name="value"/> health (a negative value heals); dies at once at 0 or below.</summary>
    void TakeDamage(float value);

    /// <summary>Dies at once whatever the health; <paramref name="value"/> is the strength of the blast.</summary>
    void BlowUp(float value);
}
