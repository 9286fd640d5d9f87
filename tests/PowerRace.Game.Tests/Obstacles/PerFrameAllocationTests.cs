/*
 * Measures how many bytes the test's thread allocates while a mixed scene of obstacles, scenery
 * and effects runs frame by frame, and expects zero. The scene is built and warmed up for 200
 * frames first, so that start-up allocations fall outside the measurement. Three windows of 100
 * frames follow, and only the quietest is judged.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The obstacle and scenery components' per-frame steps run in every racing frame, so they allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PerFrameAllocationTests
{
    [Fact]
    public void Standing_zones_a_shooting_figure_a_recycling_strip_followers_sinking_props_and_the_weather_switch_allocate_nothing_per_frame()
    {
        using var w = new ObstacleWorld();
        var world = w.World;
        var camera = world.CreateObject("Camera", new Vector3(0f, 5f, -8f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();

        var place = world.CreateObject("Place", new Vector3(0f, 0f, 30f));
        new BreakablePrefabs().Wall(place.Transform, 9).GameObject.AddComponent<ObstacleSlowZone>();
        RockWallTests.PrefabWall(w).GameObject.AddComponent<ObstacleSlowZone>();
        var turret = EnemyTurretTests.Fixture(w);
        turret.GameObject.AddComponent<ObstacleSlowZone>();

        var strip = world.CreateObject("Strip");
        // The blocks stand at z = 0, 4 and so on up to 20, matching the interval of 4 given to the
        // endless platform below.
        for (var i = 0; i < 6; i++)
        {
            world.CreateObject($"Block {i}", new Vector3(8f, 0f, i * 4f)).Transform.SetParent(strip.Transform);
        }

        using (world.BeginBuild())
        {
            var endless = world.CreateObject("Endless").AddComponent<InfinitePlatform>();
            endless.platform = strip.Transform;
            endless.interval = 4f;
            world.CreateObject("Shadow").AddComponent<FollowBoss>().target = camera.Transform;
            world.CreateObject("Melted").AddComponent<Down>();
            var weather = world.CreateObject("Weather").AddComponent<ParticleHandler>();
            weather.scatter = world.CreateObject("Scatter").AddComponent<ParticleEffect>();
            weather.fall = world.CreateObject("Fall").AddComponent<ParticleEffect>();
            weather.scatter.EmissionRate = 0f;
            weather.fall.EmissionRate = 0f;
        }

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // The camera advances 0.2 a frame, which makes 20 units or five block intervals in
                // each window, so whatever tracks it has work to do.
                camera.Transform.Position += new Vector3(0f, 0f, 0.2f);
                w.Host.RunFrame();
            }
        }

        Run(200);
        // Guards against an empty result: a turret that never fired would allocate nothing for the
        // wrong reason.
        Assert.True(turret.IsShooting);

        // A per-frame allocation shows in every window; a new shooting cycle or a one-off by the runtime in one at most.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // The counter belongs to the current thread, so allocations made on other threads do
            // not show up here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run(100);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Empty(w.Errors);
    }
}
