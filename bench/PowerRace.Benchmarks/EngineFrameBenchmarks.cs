/*
 * Measures what one engine frame costs under two separate loads, each held in its own headless
 * host and world so that neither adds to the other's figure. Setup fills both worlds and runs them
 * past their start-up frames; each benchmark then advances its host by a single frame. State
 * carries over from one invocation to the next, so the nested components are written to keep
 * working indefinitely: they turn, shuttle or yield without ever finishing.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;

namespace PowerRace.Benchmarks;

/// <summary>One steady frame of the engine: busy components, bodies at rest and in flight, waiting routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _components = null!;
    private HeadlessHost _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _components = new HeadlessHost(new World(new WorldOptions { Seed = 1 }));
        BuildComponentScene(_components.World);
        // Start-up work and the settling of the resting boxes happen in these frames, outside the
        // measurement.
        _components.RunFrames(120);

        _routines = new HeadlessHost(new World(new WorldOptions { Seed = 1 }));
        var owner = _routines.World.CreateObject("routines").AddComponent<RoutineOwner>();
        for (var i = 0; i < 1000; i++)
        {
            owner.StartCoroutine(i % 2 == 0 ? RoutineOwner.LongWait() : RoutineOwner.EveryFrame());
        }

        _routines.RunFrames(10);
    }

    /// <summary>1,000 components with a small update, 100 bodies resting on the ground and 100 kinematic movers.</summary>
    [Benchmark]
    public void FrameWithComponentsAndBodies() => _components.RunFrame();

    /// <summary>1,000 routines: half wait ten seconds, half wait one frame at a time.</summary>
    [Benchmark]
    public void FrameWithWaitingRoutines() => _routines.RunFrame();

    internal static void BuildComponentScene(World world)
    {
        for (var i = 0; i < 1000; i++)
        {
            // Integer division makes rows of 40: object 0 stands at (0, 0), object 999 at X 39, Z
            // 24.
            world.CreateObject($"spinner {i}", new Vector3(i % 40, 0, i / 40)).AddComponent<Spinner>();
        }

        var ground = world.CreateObject("ground", new Vector3(0, -0.5f, 0));
        // One unit thick and centred at Y -0.5, so its top face lies at Y 0, under the boxes
        // placed at 0.5.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (var i = 0; i < 200; i++)
        {
            var resting = i < 100;
            // Rows of 20, two units apart: resting boxes fill Z 0 to 8, movers Z 10 to 18 at
            // height 3.
            var box = world.CreateObject($"box {i}", new Vector3((i % 20) * 2f, resting ? 0.5f : 3f, (i / 20) * 2f));
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<Rigidbody>();
            if (!resting)
            {
                // Moved by its transform like a running hero: a steady load that never settles.
                body.IsKinematic = true;
                box.AddComponent<Shuttle>();
            }
        }
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = EulerMath.FromEulerDegrees(0, _angle, 0);
        }
    }

    private sealed class Shuttle : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            var p = Transform.Position;
            // The offset adds to the current position, at most 0.05 a frame, and reverses whenever
            // the sine changes sign.
            Transform.Position = new Vector3(p.X, p.Y, p.Z + (MathF.Sin(_phase) * 0.05f));
        }
    }

    private sealed class RoutineOwner : Component
    {
        /// <summary>
        /// Shared by every long wait, so renewing one creates no new wait object here.
        /// </summary>
        private static readonly WaitForSeconds TenSeconds = new(10f);

        public static IEnumerator LongWait()
        {
            while (true)
            {
                yield return TenSeconds;
            }
        }

        public static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
