using System.Collections;
using System.Numerics;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The speed burst and its contact check.</summary>
public abstract partial class SuperPowers
{
    /// <summary>How far ahead of the eyes the contact check reaches.</summary>
    public const float SpeedKillReach = 1f;

    private static readonly WaitForSeconds BurstLength = new(1f);

    /// <summary>
    /// The contact check, run by the heroes' frame step while <see cref="flashActivated"/> is set: the first
    /// obstacle within <see cref="SpeedKillReach"/> straight ahead of the eyes is broken at the eyes and, if it or
    /// a parent is a ragdoll, knocked over; then the check is used up, whatever the obstacle was.
    /// </summary>
    public void SpeedKill()
    {
        var eyes = Required(eyeAnchor, nameof(eyeAnchor)).Position;
        if (!World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, SpeedKillReach, obstacleLayer))
        {
            return;
        }

        // Used up before the blow: a blow that fails on a badly set-up obstacle is not retried every frame.
        flashActivated = false;
        Strike(hit.GameObject, eyes);
    }

    /// <summary>
    /// One second at sonic speed with the effect and pose, then normal speed. The contact check stays armed
    /// afterwards, until it is used up or the hero leaves the flash body.
    /// </summary>
    private IEnumerator FlashPower()
    {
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
