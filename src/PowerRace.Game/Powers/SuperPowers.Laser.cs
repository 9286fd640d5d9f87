using System.Collections;
using System.Numerics;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The laser power: pose, then the two eye beams for <see cref="laserHitTime"/>.</summary>
public abstract partial class SuperPowers
{
    private static readonly WaitForSeconds LaserRaise = new(0.2f);

    /// <summary>One laser run: the pose goes up, the beams come on 0.2 s later and stay on for <see cref="laserHitTime"/>.</summary>
    private IEnumerator LaserPower()
    {
        RequiredAnim().SetBool(BOOL_LASER, true);
        yield return LaserRaise;

        // Choosing the sweep (verticleCut) from what the eye ray strikes needs the cut contract; it comes with
        // the laser slicing.
        OnLaserStart();
        yield return new WaitForSeconds(laserHitTime);

        OnLaserEnd();

        // The cut itself (while the hero still has the laser body) needs the slicer and the cut contract, which
        // come with the laser slicing.
    }

    /// <summary>Beam start: the sweeps begin again from their first end points, the beam shows and the eyes glow.</summary>
    private void OnLaserStart()
    {
        laserEnd = new Vector3(-1f, -0.5f, 0f);
        laserEnd2 = Vector3.Zero;
        laserDir = Vector3.UnitZ;
        Required(laser, nameof(laser)).SetActive(true);
        laserActivated = true;
        Required(laserEyeParticle, nameof(laserEyeParticle)).Play();
    }

    /// <summary>Beam end, also when the hero leaves the laser body: beam hidden, pose down, sparks and glow off.</summary>
    private void OnLaserEnd()
    {
        Required(laser, nameof(laser)).SetActive(false);
        laserActivated = false;
        RequiredAnim().SetBool(BOOL_LASER, false);
        var sparks = Required(laserHitParticle, nameof(laserHitParticle));
        sparks.Stop();
        sparks.Clear();
        Required(laserEyeParticle, nameof(laserEyeParticle)).Stop();
    }
}
