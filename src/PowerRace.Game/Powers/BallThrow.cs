using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.Pool;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>What the ice and lava throws share: two pooled balls, right hand first, 0.36 s apart.</summary>
internal static class BallThrow
{
    public static readonly WaitForSeconds WindUp = new(0.16f);
    public static readonly WaitForSeconds BetweenThrows = new(0.36f);

    /// <summary>The next ball of the pool <paramref name="tag"/>, placed at the hand (offset along world axes).</summary>
    public static Rigidbody TakeBall(SuperPowers hero, string tag, Vector3 handOffset)
    {
        var ball = ObjectPooler.Of(hero.World).SpawnFromPool(tag, hero.Transform.Position + handOffset, Quaternion.Identity);
        return ball.GetComponent<Rigidbody>() ??
            throw new InvalidOperationException($"Pooled '{tag}' object '{ball.Name}' has no Rigidbody to launch.");
    }
}
