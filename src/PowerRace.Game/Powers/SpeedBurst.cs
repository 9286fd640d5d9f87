using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>
/// The flash power: a one-second burst at sonic speed, and a contact check that breaks or knocks over the first
/// obstacle straight ahead of the eyes, during the burst or after it, until the hero leaves the flash body.
/// </summary>
public sealed class SpeedBurst : IHeroPower
{
    /// <summary>How far ahead of the eyes the contact check reaches.</summary>
    public const float Reach = 1f;

    /// <summary>The detection distance while in the flash body.</summary>
    public const float DetectionDistance = 10f;

    private static readonly WaitForSeconds BurstLength = new(1f);

    public SuperPowers.StartPower Index => SuperPowers.StartPower.Flash;

    public bool SuitsOpenTrack => true;

    // A first power of flash keeps the normal speed and detection distance.
    public void EnterAtStart(SuperPowers hero)
    {
    }

    public void Enter(SuperPowers hero)
    {
        hero.movementSpeed = hero.movementSpeedSonic;
        hero.m_detectionDistance = DetectionDistance;
    }

    public void Leave(SuperPowers hero)
    {
        hero.RequiredAnim().SetBool(hero.BOOL_FASTRUN, false);
        hero.Required(hero.flashParticle, nameof(hero.flashParticle)).Stop();
        hero.flashActivated = false;
    }

    public void Act(SuperPowers hero) => hero.flashPower = hero.StartCoroutine(hero.flashSteps.Idle());

    public void Step(SuperPowers hero)
    {
        if (hero.flashActivated)
        {
            ContactCheck(hero);
        }
    }

    /// <summary>
    /// The first obstacle within <see cref="Reach"/> straight ahead of the eyes is broken at the eyes and, if it or
    /// a parent is a ragdoll, knocked over; then the check is used up, whatever the obstacle was.
    /// </summary>
    internal static void ContactCheck(SuperPowers hero)
    {
        var eyes = hero.Eyes;
        if (!hero.World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, Reach, hero.obstacleLayer))
        {
            return;
        }

        // Used up before the blow: a blow that fails on a badly set-up obstacle is not retried every frame.
        hero.flashActivated = false;
        Blow.Strike(hit.GameObject, eyes);
    }

    /// <summary>
    /// One second at sonic speed with the effect and pose, then normal speed. The contact check stays armed
    /// afterwards, until it is used up or the hero leaves the flash body.
    /// </summary>
    internal sealed class FlashSteps(SuperPowers hero) : StepRoutine
    {
        private ParticleEffect? _effect;

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0)
            {
                hero.flashActivated = true;
                hero.movementSpeed = hero.movementSpeedSonic;
                _effect = hero.Required(hero.flashParticle, nameof(hero.flashParticle));
                _effect.Play();
                hero.RequiredAnim().SetBool(hero.BOOL_FASTRUN, true);
                wait = BurstLength;
                return true;
            }

            hero.RequiredAnim().SetBool(hero.BOOL_FASTRUN, false);
            _effect?.Stop();
            _effect = null;
            hero.movementSpeed = hero.movementSpeedNormal;
            wait = null;
            return false;
        }
    }
}
