using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace PowerRace.Benchmarks;

/// <summary>
/// Runs benchmarks with the JIT set as the game sets it (tiered compilation off in the game's project), so a frame
/// is measured in the code the game runs. With tiering on, a race frame starts several times slower in tier-0 and
/// instrumented code and speeds up over dozens of measured iterations, which the warm-up does not wait out.
/// </summary>
public sealed class GameJitConfig : ManualConfig
{
    public GameJitConfig() =>
        AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));
}
