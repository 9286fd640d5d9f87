using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>The ice power: two ice balls thrown straight ahead.</summary>
public sealed class IceThrow : IHeroPower
{
    public const string PoolTag = "ice";

    public SuperPowers.StartPower Index => SuperPowers.StartPower.Ice;

    public bool SuitsOpenTrack => false;

    public void EnterAtStart(SuperPowers hero)
    {
    }

    public void Enter(SuperPowers hero)
    {
        hero.CapSpeedAtNormal();
        hero.m_detectionDistance = hero.detectionDistance;
    }

    // Nothing: a throw under way ends its own pose.
    public void Leave(SuperPowers hero)
    {
    }

    public void Act(SuperPowers hero) => hero.icePower = hero.StartCoroutine(hero.iceSteps.Idle());

    public void Step(SuperPowers hero)
    {
    }

    /// <summary>Two ice balls straight ahead; the second only if the hero still has the ice body.</summary>
    internal sealed class IceSteps(SuperPowers hero) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    hero.RequiredAnim().SetBool(hero.BOOL_THROW, true);
                    wait = BallThrow.WindUp;
                    return true;
                case 1:
                    BallThrow.TakeBall(hero, PoolTag, hero.spawnPosRight).Velocity = new Vector3(0f, 0f, hero.projectileSpeed);
                    wait = BallThrow.BetweenThrows;
                    return true;
                default:
                    if (hero.currentBody == (int)SuperPowers.StartPower.Ice)
                    {
                        BallThrow.TakeBall(hero, PoolTag, hero.spawnPosLeft).Velocity = new Vector3(0f, 0f, hero.projectileSpeed);
                    }

                    // The only place the ice pose ends: leaving the ice body does not clear it.
                    hero.RequiredAnim().SetBool(hero.BOOL_THROW, false);
                    wait = null;
                    return false;
            }
        }
    }
}
