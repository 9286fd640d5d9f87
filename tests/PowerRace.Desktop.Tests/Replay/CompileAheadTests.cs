using System.Reflection;
using System.Runtime.CompilerServices;
using PowerRace.Desktop.Replay;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>The start-up compiler: what it picks compiles, and a game it sped up plays as one that compiled on demand.</summary>
public class CompileAheadTests
{
    [Fact]
    public void It_picks_the_simulation_of_engine_game_and_physics_library_and_each_pick_compiles()
    {
        var methods = CompileAhead.CompilableMethods();

        // A failure on a compiling thread would end the game, so every pick must compile here.
        var failures = new List<string>();
        Parallel.ForEach(methods, method =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidProgramException
                or TypeLoadException or MissingMethodException or NotSupportedException)
            {
                lock (failures)
                {
                    failures.Add($"{method.DeclaringType}.{method.Name}: {e.GetType().Name} {e.Message}");
                }
            }
        });
        Assert.Empty(failures);

        var picked = methods.Select(m => m.DeclaringType!).ToHashSet();
        Assert.Contains(typeof(PhysicsWorld), picked);
        Assert.Contains(typeof(World), picked);
        Assert.Contains(typeof(Game.LevelFlow.GameManager), picked);
        Assert.Contains(typeof(Jitter2.World), picked);
        Assert.DoesNotContain(picked, t => t.Assembly == typeof(Raylib_cs.Raylib).Assembly);
        // Static constructors have run by then; the physics library's thread pool would start idle threads.
        Assert.DoesNotContain(methods, m => m is ConstructorInfo { IsStatic: true });
        Assert.DoesNotContain(picked, t => t == typeof(Jitter2.Parallelization.Parallel));
    }

    [Fact]
    public void A_game_process_that_compiles_ahead_records_a_level_that_replays_here_compiled_on_demand()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var file = folder.File("run.jsonl");

        var recorded = WindowProcess.RunGameWithoutDisplay("--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", data, "--record", file);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var replay = ProgramRun.Replay(file);
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains("matches", replay.Error, StringComparison.Ordinal);
    }
}
