using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>The stone body: stone footsteps, and a headbutt that breaks the detected obstacle or knocks it over.</summary>
public sealed class RockBody : IHeroPower
{
    /// <summary>The detection distance of the rock body per unit of speed: it acts only on what is close.</summary>
    public const float DetectionPerSpeed = 0.6f;

    private static readonly WaitForSeconds ImpactToBlow = new(0.1f);

    public SuperPowers.StartPower Index => SuperPowers.StartPower.Rock;

    public bool SuitsOpenTrack => false;

    // The stone footsteps stay off until the hero changes into the rock body.
    public void EnterAtStart(SuperPowers hero)
    {
    }

    public void Enter(SuperPowers hero)
    {
        hero.CapSpeedAtNormal();
        hero.m_detectionDistance = DetectionPerSpeed * hero.movementSpeed;
        hero.RequiredStep().stone = true;
    }

    public void Leave(SuperPowers hero)
    {
        hero.RequiredAnim().SetBool(hero.BOOL_HEADBUTT, false);
        hero.RequiredStep().stone = false;
    }

    public void Act(SuperPowers hero) => hero.punchPower = hero.StartCoroutine(hero.punchSteps.Idle());

    public void Step(SuperPowers hero)
    {
    }

    /// <summary>
    /// One headbutt: the pose, the impact effect at the eyes 0.2 s before the clip ends, the blow 0.1 s later on
    /// whatever the target is then. It runs to its end even if the hero changes power meanwhile.
    /// </summary>
    internal sealed class PunchSteps(SuperPowers hero) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    hero.RequiredAnim().SetBool(hero.BOOL_HEADBUTT, true);
                    wait = Seconds(hero.punchTime - 0.2f);
                    return true;
                case 1:
                    if (hero.targetTransform.IsAlive())
                    {
                        var impact = hero.Required(hero.hitImpact, nameof(hero.hitImpact));
                        impact.Transform.Position = hero.Eyes;
                        impact.Play();
                    }

                    wait = ImpactToBlow;
                    return true;
                default:
                    if (hero.targetTransform.IsAlive())
                    {
                        Blow.Strike(hero.targetTransform.GameObject, hero.Eyes);
                    }

                    hero.RequiredAnim().SetBool(hero.BOOL_HEADBUTT, false);
                    wait = null;
                    return false;
            }
        }
    }
}
