using System.Collections;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The speed burst.</summary>
public abstract partial class SuperPowers
{
    private static readonly WaitForSeconds BurstLength = new(1f);

    /// <summary>
    /// One second at sonic speed with the effect and pose, then normal speed. The contact check stays armed
    /// afterwards, until it is used up or the hero leaves the flash body.
    /// </summary>
    private IEnumerator FlashPower()
    {
        // The contact check that this arms (breaking or knocking over the first thing within 1 unit of the
        // eyes) comes with mesh breaking and ragdolls.
        flashActivated = true;
        movementSpeed = movementSpeedSonic;
        var effect = Required(flashParticle, nameof(flashParticle));
        effect.Play();
        RequiredAnim().SetBool(BOOL_FASTRUN, true);
        yield return BurstLength;

        RequiredAnim().SetBool(BOOL_FASTRUN, false);
        effect.Stop();
        movementSpeed = movementSpeedNormal;
    }
}
