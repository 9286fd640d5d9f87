using BenchmarkDotNet.Attributes;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Benchmarks.Race;

/// <summary>
/// One racing frame of each level scene: both heroes running and detecting, the rival picking, nothing hit yet.
/// Each iteration reloads the level and measures the first two seconds after its start, before the first obstacle.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameJitConfig))]
public class RacingFrameBenchmarks
{
    private const int FramesPerIteration = 128;

    private HeadlessHost _host = null!;

    [Params(1, 2, 3)]
    public int Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "powerrace-bench-race");
        Directory.CreateDirectory(folder);
        var world = new World(new WorldOptions { Seed = 1, DataFolder = folder });
        _host = new HeadlessHost(world);
        GameScenes.Register(world);
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        _host.RunFrames(2);
    }

    [IterationSetup]
    public void StartLevel()
    {
        // Every iteration plays the same opening, so the one the memory figure is taken from is like the rest
        // (otherwise how many iterations ran before decides whether a thrown ball lands within the two seconds).
        BenchLevels.Reseed(_host.World);
        _host.World.Scenes.LoadScene(Scene);
        _host.RunFrames(10);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void RacingFrame() => _host.RunFrame();
}
