/*
 * Covers the ways a car leaves the scene: a blast, lethal damage and discolouring. Each test
 * builds its car with `PrefabCar` in a fresh `ObstacleWorld`, runs a frame, triggers the effect
 * and then steps time to just before and just after the expected removal. The blast test repeats
 * this over twelve seeds and gathers the impulses in one `BlastThrows`, because a spread can't be
 * judged from a single throw.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The car: blown away by a blast drawn in its ranges, or discoloured to its melt colour and removed.</summary>
public sealed class CarTests
{
    private static readonly Vector4 Melt = new(0.2f, 0.1f, 0.05f, 1f);

    [Fact]
    public void Blowing_up_throws_the_car_forward_within_its_ranges_and_removes_it_5_s_later()
    {
        var throws = new BlastThrows(forwardMin: 0.5f);
        for (var seed = 1UL; seed <= 12; seed++)
        {
            using var w = new ObstacleWorld(seed);
            var car = PrefabCar(w);
            var body = car.GetComponent<Rigidbody>()!;
            // A layer other than 0, so that the reset to 0 checked below is visible.
            car.GameObject.Layer = 9;
            w.Host.RunFrame();

            car.BlowUp(10f);

            // Read before another frame runs. The body started at rest, so velocity times mass is
            // still exactly the impulse: an upward push of 3 on a mass of 5 shows as a speed of
            // 0.6.
            throws.Add(body);
            // A blast kills without counting down health, so health can't be used to tell that the
            // car is dead.
            Assert.Equal(100f, car.Health);
            Assert.Equal(0, car.GameObject.Layer);
            Assert.False(car.Enabled);
            w.Host.RunSeconds(4.9f);
            Assert.True(car.GameObject.IsAlive());
            w.Host.RunSeconds(0.2f);
            Assert.False(car.GameObject.IsAlive());
        }

        // Forward pushes lie between 5 and 10, so these bounds ask for at least one throw in the
        // lowest 30% of the range and one in the highest.
        throws.AssertSpread(low: 6.5f, high: 8.5f);
    }

    [Fact]
    public void A_kinematic_car_or_one_without_a_body_dies_where_it_stands()
    {
        using var w = new ObstacleWorld();
        var kinematic = PrefabCar(w);
        kinematic.GetComponent<Rigidbody>()!.IsKinematic = true;
        var bare = PrefabCar(w, withBody: false);
        w.Host.RunFrame();

        kinematic.BlowUp(10f);
        bare.BlowUp(10f);

        Assert.True(kinematic.GetComponent<Rigidbody>()!.IsKinematic);
        // A kinematic body gets no throw, yet the car still dies and goes on the usual 5 s
        // schedule.
        Assert.Equal(Vector3.Zero, kinematic.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(kinematic.Enabled);
        Assert.False(bare.Enabled);
        Assert.Contains(w.Errors, e => e.Contains("no rigid body", StringComparison.Ordinal));
        w.Host.RunSeconds(5.1f);
        Assert.False(kinematic.GameObject.IsAlive());
        Assert.False(bare.GameObject.IsAlive());
    }

    [Fact]
    public void Discolouring_over_2_s_reaches_the_melt_colour_on_the_cars_own_material_and_then_the_car_is_gone()
    {
        using var w = new ObstacleWorld();
        var car = PrefabCar(w);
        // Taken before the change starts, to show at the end that other users of this material
        // keep their colour.
        var shared = car.rend!.SharedMaterial!;
        var start = shared.Color;
        w.Host.RunFrame();

        car.ChangeColor(2f);
        Assert.Equal(1, car.ReturnValue());
        Assert.True(car.Enabled);
        Assert.Equal(100f, car.Health);

        w.Host.RunSeconds(1f);
        var halfway = car.rend.Material.Color;
        Assert.Equal(Vector4.Lerp(start, Melt, 0.5f).X, halfway.X, 2);
        // Stops one frame short of 2 s, so that the next frame is the one that both completes the
        // colour and removes the car.
        w.Host.RunSeconds(1f - HeadlessHost.DefaultFrameTime);
        Assert.True(car.GameObject.IsAlive());
        w.Host.RunFrame();

        Assert.Equal(Melt, car.rend.Material.Color);
        Assert.Equal(start, shared.Color);
        Assert.False(car.GameObject.IsAlive());
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// `gone` is the shorter of the two times, whichever was started first; a negative time ends at
    /// once, hence 0. The lethal damage would remove the car only after 5 s, so the discolouring
    /// comes first in each case.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(-1f, 2f, 0f)]
    public void Of_two_discolourings_the_first_to_finish_removes_the_car_and_so_does_one_ending_before_the_removal_of_a_dead_car(
        float first, float second, float gone)
    {
        using var w = new ObstacleWorld();
        var car = PrefabCar(w);
        w.Host.RunFrame();
        var started = w.Now;

        car.ChangeColor(first);
        car.ChangeColor(second);
        car.TakeDamage(100f);

        Assert.True(w.Host.RunUntil(() => !car.GameObject.IsAlive(), 600));
        Assert.InRange(w.Now - started, gone, gone + (2 * HeadlessHost.DefaultFrameTime) + 1e-3f);
    }

    [Fact]
    public void A_car_without_its_renderer_logs_it_and_stays()
    {
        using var w = new ObstacleWorld();
        var car = PrefabCar(w);
        car.rend = null;
        w.Host.RunFrame();

        car.ChangeColor(0.5f);
        w.Host.RunSeconds(1f);

        Assert.True(car.GameObject.IsAlive());
        Assert.Contains(w.Errors, e => e.Contains("no renderer", StringComparison.Ordinal));
    }

    /// <summary>The game's breakable car with the car behaviour on its intact object and, by default, a floating body.</summary>
    internal static Car PrefabCar(ObstacleWorld w, bool withBody = true)
    {
        var place = w.World.CreateObject("CarPlace", new Vector3(0f, 0.5f, 10f));
        var intact = new BreakablePrefabs().Car(place.Transform, 9).GameObject;
        using (w.World.BeginBuild())
        {
            if (withBody)
            {
                // Without gravity the car's velocity comes from the blast alone. The body, the
                // renderer and the melt colour are all set before the build scope closes.
                var body = intact.AddComponent<Rigidbody>();
                body.Mass = 5f;
                body.UseGravity = false;
            }

            var car = intact.AddComponent<Car>();
            car.rend = intact.GetComponent<MeshRenderer>();
            car.meltColor = Melt;
            return car;
        }
    }
}
