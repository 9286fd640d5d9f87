using BenchmarkDotNet.Attributes;
using PowerRace.Game.Autoplay;
using PowerRace.Platform;

namespace PowerRace.Benchmarks.Race;

/// <summary>
/// Whole autoplayed levels: the start scene, the load, the race with every power used, the cuts and breaks, and
/// the finish, as the headless run plays them. Each invocation plays one level in a new world on a fresh data
/// folder. The allocated figure includes the level's load and what its cuts create; the frames of each level are
/// printed, so frames per second is frames over the mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class WholeLevelBenchmarks
{
    private World _world = null!;
    private AutoplayRun _run = null!;

    [Params("scene1", "scene2", "scene3", BenchLevels.Blocks1000)]
    public string Level { get; set; } = "scene1";

    [IterationSetup]
    public void NewRun()
    {
        _world = BenchLevels.NewWorld(Level, "whole");
        _run = new AutoplayRun(_world);
    }

    [IterationCleanup]
    public void EndRun()
    {
        if (_run.Levels.Count > 0)
        {
            var level = _run.Levels[^1];
            Console.WriteLine($"// {Level}: scene {level.Scene}, {level.Frames} frames, {level.GameSeconds:F1} s of game time, winner {level.Winner}");
        }

        _world.Dispose();
    }

    [Benchmark]
    public RunSummary WholeLevel() => _run.Play(1);
}
