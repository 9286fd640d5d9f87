using System.Collections;
using System.Numerics;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>The ice and lava throws: two pooled balls, right hand first, 0.36 s apart.</summary>
public abstract partial class SuperPowers
{
    public const string IcePoolTag = "ice";
    public const string FirePoolTag = "fire";

    private static readonly WaitForSeconds ThrowWindUp = new(0.16f);
    private static readonly WaitForSeconds BetweenThrows = new(0.36f);

    /// <summary>Two ice balls straight ahead; the second only if the hero still has the ice body.</summary>
    private IEnumerator IcePower()
    {
        RequiredAnim().SetBool(BOOL_THROW, true);
        yield return ThrowWindUp;

        TakeBall(IcePoolTag, spawnPosRight).Velocity = new Vector3(0f, 0f, projectileSpeed);
        yield return BetweenThrows;

        if (currentBody == (int)StartPower.Ice)
        {
            TakeBall(IcePoolTag, spawnPosLeft).Velocity = new Vector3(0f, 0f, projectileSpeed);
        }

        // The only place the ice pose ends: leaving the ice body does not clear it.
        RequiredAnim().SetBool(BOOL_THROW, false);
    }

    /// <summary>Two fire balls, each aimed level at the detected point; the second only if the hero still has the lava body.</summary>
    private IEnumerator LavaPower()
    {
        RequiredAnim().SetBool(BOOL_THROW, true);
        yield return ThrowWindUp;

        ThrowFireBall(spawnPosRight);
        yield return BetweenThrows;

        if (currentBody == (int)StartPower.Lava)
        {
            ThrowFireBall(spawnPosLeft);
        }

        RequiredAnim().SetBool(BOOL_THROW, false);
    }

    /// <summary>
    /// Aims at the target point when there is a live target: the unit direction with its height dropped and not
    /// normalised again, so the ball flies level and slower the further the point lies below the hand.
    /// </summary>
    private void ThrowFireBall(Vector3 handOffset)
    {
        var ball = TakeBall(FirePoolTag, handOffset);
        if (!targetTransform.IsAlive())
        {
            ball.Velocity = new Vector3(0f, 0f, projectileSpeed);
            return;
        }

        // A target point at the hand itself gives no direction: the ball stays where it is thrown.
        var toTarget = targetPosition - ball.Transform.Position;
        var d = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        targetDirection = new Vector3(d.X, 0f, d.Z);
        ball.Velocity = projectileSpeed * targetDirection;
    }

    /// <summary>The next ball of the pool <paramref name="tag"/>, placed at the hand (offset along world axes).</summary>
    private Rigidbody TakeBall(string tag, Vector3 handOffset)
    {
        var ball = ObjectPooler.Of(World).SpawnFromPool(tag, Transform.Position + handOffset, Quaternion.Identity);
        return ball.GetComponent<Rigidbody>() ??
            throw new InvalidOperationException($"Pooled '{tag}' object '{ball.Name}' has no Rigidbody to launch.");
    }
}
