/*
 * Runs the same series of blows against a wall, a car and a turret, and compares health, enabled
 * state, layer and removal. `Blows` crosses each kind with each series, and `Make` borrows the
 * fixture of that kind's own tests and returns it with a way to read its health.
 */
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>What every obstacle with health does under <see cref="IDamage.TakeDamage"/>: the same count down to 0 and the same death steps.</summary>
public sealed class DamageContractTests
{
    public enum Kind
    {
        Wall,
        Car,
        Turret,
    }

    public static TheoryData<Kind, float[], float, bool> Blows
    {
        get
        {
            var data = new TheoryData<Kind, float[], float, bool>();
            foreach (var kind in Enum.GetValues<Kind>())
            {
                // Health isn't clamped at either end: three blows of 40 leave −20, and a blow of
                // −20 raises 100 to 120, so the 100 that follows leaves 20 and no death.
                data.Add(kind, [40f, 40f], 20f, false);
                data.Add(kind, [40f, 40f, 40f], -20f, true);
                data.Add(kind, [100f], 0f, true);
                data.Add(kind, [60f, 40f], 0f, true);
                data.Add(kind, [-20f, 100f], 20f, false);
                data.Add(kind, [99.5f], 0.5f, false);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Blows))]
    public void Health_counts_down_from_100_and_at_0_or_below_the_obstacle_dies_off_the_obstacle_layer(Kind kind, float[] blows, float left, bool dies)
    {
        using var w = new ObstacleWorld();
        var (obstacle, health) = Make(w, kind);
        obstacle.GameObject.Layer = 9;
        w.Host.RunFrame();

        foreach (var blow in blows)
        {
            ((IDamage)obstacle).TakeDamage(blow);
        }

        Assert.Equal(left, health(), 4);
        Assert.Equal(!dies, obstacle.Enabled);
        Assert.Equal(dies ? 0 : 9, obstacle.GameObject.Layer);

        // Cars and figures are removed 5 s after death; a wall stays as its blocks.
        w.Host.RunSeconds(4.9f);
        Assert.True(obstacle.GameObject.IsAlive());
        // One frame more than 5 s in all, so that rounding in the summed frame times can't leave
        // the removal still pending.
        w.Host.RunSeconds(0.1f + HeadlessHost.DefaultFrameTime);
        Assert.Equal(!dies || kind == Kind.Wall, obstacle.GameObject.IsAlive());
    }

    /// <summary>
    /// Health comes back as a function because it must be read after the blows, and each type has
    /// its own `Health` property.
    /// </summary>
    private static (Component Obstacle, Func<float> Health) Make(ObstacleWorld w, Kind kind)
    {
        switch (kind)
        {
            case Kind.Wall:
                var wall = RockWallTests.PrefabWall(w);
                return (wall, () => wall.Health);
            case Kind.Car:
                var car = CarTests.PrefabCar(w);
                return (car, () => car.Health);
            default:
                var turret = EnemyTurretTests.Fixture(w);
                return (turret, () => turret.Health);
        }
    }
}
