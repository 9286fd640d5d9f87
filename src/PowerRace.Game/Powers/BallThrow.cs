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

    /// <summary>
    /// The throw as steps: the throw pose, a ball from the right hand after the wind-up, and one from the left
    /// hand only if the hero still has <paramref name="body"/> by then. The pose ends here only: leaving the
    /// body does not clear it.
    /// </summary>
    internal abstract class TwoBalls(SuperPowers hero, SuperPowers.StartPower body) : StepRoutine
    {
        protected SuperPowers Hero => hero;

        /// <summary>Takes a ball at the hand and sends it off.</summary>
        protected abstract void Throw(Vector3 handOffset);

        protected sealed override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    hero.RequiredAnim().SetBool(hero.BOOL_THROW, true);
                    wait = WindUp;
                    return true;
                case 1:
                    Throw(hero.spawnPosRight);
                    wait = BetweenThrows;
                    return true;
                default:
                    if (hero.currentBody == (int)body)
                    {
                        Throw(hero.spawnPosLeft);
                    }

                    hero.RequiredAnim().SetBool(hero.BOOL_THROW, false);
                    wait = null;
                    return false;
            }
        }
    }
}
