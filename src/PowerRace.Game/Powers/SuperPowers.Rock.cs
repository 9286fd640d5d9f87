using System.Collections;
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The rock body's headbutt.</summary>
public abstract partial class SuperPowers
{
    private static readonly WaitForSeconds ImpactToBlow = new(0.1f);

    /// <summary>The blow a headbutted or speed-hit character falls with: forward and up.</summary>
    public static readonly Vector3 KnockDirection = new(0f, 1f, 1f);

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

        if (targetTransform.IsAlive())
        {
            Strike(targetTransform.GameObject, Required(eyeAnchor, nameof(eyeAnchor)).Position);
        }

        RequiredAnim().SetBool(BOOL_HEADBUTT, false);
    }

    /// <summary>
    /// A blow from the eyes: breaks <paramref name="struck"/> when it is breakable and knocks over the ragdoll on
    /// it or its nearest parent that has one; both when both are there.
    /// </summary>
    private static void Strike(GameObject struck, Vector3 eyes)
    {
        // Found before the break, which deactivates the struck object.
        var ragdoll = struck.GetComponentInParent<Ragdoll>();
        struck.GetComponent<MeshDestroy>()?.DestroyMesh(eyes);
        ragdoll?.TurnRagdollOn(KnockDirection);
    }
}
