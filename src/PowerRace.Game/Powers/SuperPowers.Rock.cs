using System.Collections;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The rock body's headbutt.</summary>
public abstract partial class SuperPowers
{
    private static readonly WaitForSeconds ImpactToBlow = new(0.1f);

    /// <summary>
    /// One headbutt: the pose, the impact effect at the eyes 0.2 s before the clip ends, the blow 0.1 s later on
    /// whatever the target is then. It runs to its end even if the hero changes power meanwhile.
    /// </summary>
    private IEnumerator PunchPower()
    {
        RequiredAnim().SetBool(BOOL_HEADBUTT, true);
        yield return new WaitForSeconds(punchTime - 0.2f);

        if (targetTransform.IsAlive())
        {
            var impact = Required(hitImpact, nameof(hitImpact));
            impact.Transform.Position = Required(eyeAnchor, nameof(eyeAnchor)).Position;
            impact.Play();
        }

        yield return ImpactToBlow;

        // The blow on a live target (breaking it at the eyes, knocking over a ragdoll on it or its parents)
        // comes with mesh breaking and ragdolls.
        RequiredAnim().SetBool(BOOL_HEADBUTT, false);
    }
}
