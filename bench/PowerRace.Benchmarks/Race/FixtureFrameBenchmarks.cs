using BenchmarkDotNet.Attributes;
using PowerRace.Platform.Hosting;

namespace PowerRace.Benchmarks.Race;

/// <summary>
/// A racing frame of the first level beside the same frame of its fixtures: four times its obstacles on a track four
/// times as long, and 1,000 blocks. Frame cost should stay flat however much track lies ahead. Like
/// <see cref="RacingFrameBenchmarks"/>: the level restarts each iteration and its first two seconds are measured.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameJitConfig))]
public class FixtureFrameBenchmarks
{
    private const int FramesPerIteration = 128;

    private HeadlessHost _host = null!;

    [Params("scene1", BenchLevels.Stretched4x, BenchLevels.Blocks1000)]
    public string Level { get; set; } = "scene1";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(BenchLevels.NewWorld(Level, "fixture-frame"));
        _host.World.Scenes.LoadScene(Game.Content.Scenes.GameScenes.StartSceneIndex);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.World.Dispose();

    [IterationSetup]
    public void StartLevel()
    {
        // Every iteration plays the same opening, so the one the memory figure is taken from is like the rest
        // (otherwise how many iterations ran before decides whether a thrown ball lands within the two seconds).
        BenchLevels.Reseed(_host.World);
        _host.World.Scenes.LoadScene(BenchLevels.SceneOf(Level));
        _host.RunFrames(10);

        // The old scene's objects (1,000 blocks' meshes and bodies) are collected here, not inside the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void RacingFrame() => _host.RunFrame();
}
