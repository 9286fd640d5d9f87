using System.Reflection;
using System.Runtime.CompilerServices;
using PowerRace.Desktop.Replay;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// The start-up compiler: what it picks compiles, what it compiled is not compiled again at its first call, and a game it
/// sped up plays as one that compiled on demand.
/// </summary>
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
    public void A_method_compiled_ahead_is_not_compiled_again_at_its_first_call_through_an_interface()
    {
        // The calls below are compiled on warm-up stand-ins first, so that the count sees only the fixtures' own methods.
        Assert.Equal(3, CompareThrough(new WarmUpComparer(), 1, 2));
        Assert.Equal(1, StepThrough(WarmUpSteps()));

        var fixtures = new[] { typeof(SummingComparer), typeof(SummingSteps), typeof(SummingSteps).GetNestedTypes(BindingFlags.NonPublic).Single() };
        foreach (var method in fixtures.SelectMany(t => t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public
            | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Cast<MethodBase>().Concat(t.GetConstructors())))
        {
            CompileAhead.Compile(method);
        }

        var comparer = new SummingComparer();
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compared = CompareThrough(comparer, 3, 4);
        var stepped = StepThrough(SummingSteps.Steps(5));
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(3 + 4 + 5, compared);
        Assert.Equal(0 + 1 + 2 + 3 + 4, stepped);
        Assert.Equal(0, compiled);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CompareThrough(IComparer<int> comparer, int x, int y) => comparer.Compare(x, y);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int StepThrough(IEnumerable<int> steps)
    {
        var sum = 0;
        using var walk = steps.GetEnumerator();
        while (walk.MoveNext())
        {
            sum += walk.Current;
        }

        return sum;
    }

    private static IEnumerable<int> WarmUpSteps()
    {
        yield return 1;
    }

    private sealed class WarmUpComparer : IComparer<int>
    {
        public int Compare(int x, int y) => x + y;
    }

    /// <summary>Used by one test only, so nothing else has compiled its methods.</summary>
    private sealed class SummingComparer : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            var sum = 0;
            for (var i = 0; i < x; i++)
            {
                sum += i + y - 1;
            }

            return sum;
        }
    }

    /// <summary>Used by one test only, so nothing else has compiled its iterator.</summary>
    private static class SummingSteps
    {
        public static IEnumerable<int> Steps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                yield return i;
            }
        }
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
