using PowerRace.Game.Heroes;

namespace PowerRace.Game.Powers;

/// <summary>The hero's powers, found by power index. A new power is one class, one entry here and its <see cref="SuperPowers.StartPower"/> value.</summary>
public static class PowerTable
{
    // In power-index order; the per-frame steps run in this order too.
    private static readonly IHeroPower[] Powers =
    [
        new LaserEyes(),
        new RockBody(),
        new IceThrow(),
        new LavaBody(),
        new SpeedBurst(),
    ];

    public static int Count => Powers.Length;

    /// <summary>The power at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a power index.</exception>
    public static IHeroPower At(int index) =>
        (uint)index < (uint)Powers.Length
            ? Powers[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"A power index is 0 to {Powers.Length - 1}.");

    public static IHeroPower At(SuperPowers.StartPower power) => At((int)power);

    /// <summary>Whether <paramref name="index"/> names a power.</summary>
    public static bool Has(int index) => (uint)index < (uint)Powers.Length;

    /// <summary>The power to ask for when nothing stands ahead.</summary>
    public static IHeroPower OpenTrack
    {
        get
        {
            foreach (var power in Powers)
            {
                if (power.SuitsOpenTrack)
                {
                    return power;
                }
            }

            throw new InvalidOperationException("No power suits open track.");
        }
    }

    /// <summary>Every power's per-frame step, in index order.</summary>
    public static void StepAll(SuperPowers hero)
    {
        foreach (var power in Powers)
        {
            power.Step(hero);
        }
    }
}
