using System.Runtime.CompilerServices;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Runs the static constructors of the engine's, the game's, the program's and the physics library's types before
/// anything else, in a fixed order.
/// The JIT compiles a method differently when a static readonly field it reads is already set (it uses the value
/// as a constant, and the maths built on it can round differently from the same maths on a loaded value), so
/// without this a world's floating-point results would hang on which types a process happened to touch first: a
/// window run, with the automatic player and the recorder, and its replay would part after a few thousand frames.
/// </summary>
internal static class SimulationWarmup
{
    private static int s_done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0)
        {
            return;
        }

        foreach (var assembly in CompileAhead.Assemblies)
        {
            foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                if (!Warms(type))
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                }
                catch (TypeInitializationException)
                {
                    // The game meets the same failure where it uses the type, and reports it there.
                }
            }
        }
    }

    /// <summary>
    /// Whether the start-up touches <paramref name="type"/>: not an open generic type, and not the physics library's
    /// thread pool, whose static constructor starts worker threads that a world stepped on one thread never uses.
    /// </summary>
    internal static bool Warms(Type type) =>
        !type.ContainsGenericParameters
        && !(type.Namespace ?? "").StartsWith("Jitter2.Parallelization", StringComparison.Ordinal);
}
