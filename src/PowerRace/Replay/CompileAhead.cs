using System.Reflection;
using System.Runtime.CompilerServices;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Compiles the engine's, the game's and the physics library's methods on background threads while the main
/// thread starts up. Each method is still compiled once, fully optimised, and only after
/// <see cref="SimulationWarmup"/> has run every static constructor these methods read, so the code is the same
/// whichever thread compiles it and whenever: the main thread just finds most of it ready instead of stopping
/// at the first call of each method to compile it.
/// </summary>
internal static class CompileAhead
{
    /// <summary>The assemblies whose code a race runs, in a fixed order.</summary>
    internal static readonly Assembly[] Assemblies =
    [
        typeof(World).Assembly,
        typeof(GameScenes).Assembly,
        typeof(CompileAhead).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    private static int s_started;

    /// <summary>
    /// Runs <see cref="SimulationWarmup"/> if it has not run yet, then starts the compiling threads (once per
    /// process) and returns at once; they are background threads and end when everything is compiled.
    /// </summary>
    public static void Start()
    {
        SimulationWarmup.Run();
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }

        // One core stays with the main thread. The first thread lists the plain methods, off the main thread, and
        // then starts the others; two of them take the generic instantiations, which the first scene and the first
        // cut reach for at once. The pair outlives the start-up only briefly, so it may take one core more.
        var threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        StartThread(() =>
        {
            var plain = new Queue(CompilableMethods());
            if (threads == 1)
            {
                new Queue(GenericInstanceResolver.Methods()).CompileAll();
                plain.CompileAll();
                return;
            }

            StartThread(() =>
            {
                var generics = new Queue(GenericInstanceResolver.Methods());
                StartThread(generics.CompileAll);
                generics.CompileAll();
            });
            for (var i = 2; i < threads; i++)
            {
                StartThread(plain.CompileAll);
            }

            plain.CompileAll();
        });
    }

    private static void StartThread(ThreadStart work) =>
        new Thread(work) { IsBackground = true, Name = "CompileAhead", Priority = ThreadPriority.BelowNormal }.Start();

    /// <summary>Every method with a body that can be compiled without choosing generic arguments.</summary>
    internal static MethodBase[] CompilableMethods()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        var methods = new List<MethodBase>();
        foreach (var assembly in Assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!SimulationWarmup.Warms(type))
                {
                    continue;
                }

                foreach (var method in type.GetMethods(declared))
                {
                    if (Compilable(method))
                    {
                        methods.Add(method);
                    }
                }

                // Static constructors have run already (see SimulationWarmup), so only instance ones are left.
                foreach (var constructor in type.GetConstructors(declared & ~BindingFlags.Static))
                {
                    if (Compilable(constructor))
                    {
                        methods.Add(constructor);
                    }
                }
            }
        }

        return [.. methods];
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract
        && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    /// <summary>Compiles <paramref name="method"/> now, so that its first call runs the code at once.</summary>
    internal static void Compile(MethodBase method)
    {
        var handle = method.MethodHandle;
        // A method gets its entry point only when something first asks for one, and preparing a method that has
        // none yet compiles nothing: an interface method's implementation, an iterator's step, a frame system's
        // step would each still stop the main thread at its first call. Asking for the pointer first makes it stick.
        _ = handle.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(handle);
    }

    /// <summary>The methods left to compile, shared by the threads.</summary>
    private sealed class Queue(MethodBase[] methods)
    {
        private int _next = -1;

        public void CompileAll()
        {
            for (var i = Interlocked.Increment(ref _next); i < methods.Length; i = Interlocked.Increment(ref _next))
            {
                try
                {
                    Compile(methods[i]);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidProgramException
                    or TypeLoadException or MissingMethodException or NotSupportedException)
                {
                    // The main thread compiles that one itself at its first call, as it would anyway.
                }
            }
        }
    }
}
