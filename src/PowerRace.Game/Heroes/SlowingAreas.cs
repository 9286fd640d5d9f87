namespace PowerRace.Game.Heroes;

/// <summary>
/// The slowing areas both racing heroes know: trigger volumes tagged "platform". Inside one a hero runs at half
/// its normal speed and drops a speed burst's pose; after leaving it the speed recovers.
/// </summary>
public static class SlowingAreas
{
    public const string Tag = "platform";

    public const float SpeedFactor = 0.5f;

    /// <summary>What entering an area does to <paramref name="hero"/>: half its normal speed, not of its current one.</summary>
    public static void Enter(SuperPowers hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.movementSpeed = hero.movementSpeedNormal * SpeedFactor;
        var animator = hero.Required(hero.anim, "Animator on its rig");
        if (animator.GetBool(hero.BOOL_FASTRUN))
        {
            animator.SetBool(hero.BOOL_FASTRUN, false);
        }
    }
}
