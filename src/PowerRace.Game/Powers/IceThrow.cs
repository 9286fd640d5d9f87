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
    internal sealed class IceSteps(SuperPowers hero) : BallThrow.TwoBalls(hero, SuperPowers.StartPower.Ice)
    {
        protected override void Throw(Vector3 handOffset) =>
            BallThrow.TakeBall(Hero, PoolTag, handOffset).Velocity = new Vector3(0f, 0f, Hero.projectileSpeed);
    }
}
