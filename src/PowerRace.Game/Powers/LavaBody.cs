using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform.Routines;
using PowerRace.Platform;

namespace PowerRace.Game.Powers;

/// <summary>The lava body: lava footsteps, and two fire balls each aimed level at the detected point.</summary>
public sealed class LavaBody : IHeroPower
{
    public const string PoolTag = "fire";

    public SuperPowers.StartPower Index => SuperPowers.StartPower.Lava;

    public bool SuitsOpenTrack => false;

    // Unlike the other bodies, the lava footsteps are on from the start.
    public void EnterAtStart(SuperPowers hero) => hero.RequiredStep().lava = true;

    public void Enter(SuperPowers hero)
    {
        hero.CapSpeedAtNormal();
        hero.m_detectionDistance = hero.detectionDistance;
        hero.RequiredStep().lava = true;
    }

    public void Leave(SuperPowers hero)
    {
        hero.RequiredAnim().SetBool(hero.BOOL_THROW, false);
        hero.RequiredStep().lava = false;
    }

    public void Act(SuperPowers hero) => hero.lavaPower = hero.StartCoroutine(hero.lavaSteps.Idle());

    public void Step(SuperPowers hero)
    {
    }

    /// <summary>Two fire balls, each aimed level at the detected point; the second only if the hero still has the lava body.</summary>
    internal sealed class LavaSteps(SuperPowers hero) : BallThrow.TwoBalls(hero, SuperPowers.StartPower.Lava)
    {
        protected override void Throw(Vector3 handOffset) => ThrowFireBall(Hero, handOffset);
    }

    /// <summary>
    /// Aims at the target point when there is a live target: the unit direction with its height dropped and not
    /// normalised again, so the ball flies level and slower the further the point lies below the hand.
    /// </summary>
    private static void ThrowFireBall(SuperPowers hero, Vector3 handOffset)
    {
        var ball = BallThrow.TakeBall(hero, PoolTag, handOffset);
        if (!hero.targetTransform.IsAlive())
        {
            ball.Velocity = new Vector3(0f, 0f, hero.projectileSpeed);
            return;
        }

        // A target point at the hand itself gives no direction: the ball stays where it is thrown.
        var toTarget = hero.targetPosition - ball.Transform.Position;
        var d = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        hero.targetDirection = new Vector3(d.X, 0f, d.Z);
        ball.Velocity = hero.projectileSpeed * hero.targetDirection;
    }
}
