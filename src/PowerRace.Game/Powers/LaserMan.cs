using System.Collections;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>
/// A small laser hero with a beam object of its own and a timed beam routine, <see cref="StartPower"/>, that
/// scene content may start; the game itself never does.
/// </summary>
/// <remarks>
/// The scene contract names both members after things the hero base already has: the routine hides the base's
/// power enum (reach it as <c>SuperPowers.StartPower</c>) and the beam object hides the base's beam field, which
/// the base start-up still reads. Both are declared <c>new</c> so the hiding is on purpose, not by accident.
/// </remarks>
public sealed class LaserMan : SuperPowers
{
    /// <summary>The animation bool this routine raises, by name.</summary>
    public const string LaserParameter = "laser";

    private static readonly WaitForSeconds PoseRaise = new(0.4f);
    private static readonly WaitForSeconds BeamLead = new(0.6f);

    // This component's own beam object, not the hero's.
    private new GameObject? laser;

    /// <summary>The beam object this component shows and hides (distinct from the hero's).</summary>
    public GameObject? Beam
    {
        get => laser;
        set => laser = value;
    }

    /// <summary>
    /// Pose up, beam on 0.4 s later, pose down after the "laser" clip's length. The beam and
    /// <see cref="SuperPowers.laserActivated"/> stay on; disabling the component hides the beam.
    /// </summary>
    public new IEnumerator StartPower()
    {
        var animator = anim ?? throw new InvalidOperationException($"Laser hero '{Name}' has no animator.");
        animator.SetBool(LaserParameter, true);
        yield return PoseRaise;

        laserActivated = true;
        (laser ?? throw new InvalidOperationException($"Laser hero '{Name}' has no beam object of its own.")).SetActive(true);
        yield return BeamLead;

        // The rest of the clip; a clip shorter than a second leaves no extra wait.
        yield return new WaitForSeconds(laserTime - 1f);
        animator.SetBool(LaserParameter, false);
    }

    protected override void OnDisable() => laser?.SetActive(false);
}
