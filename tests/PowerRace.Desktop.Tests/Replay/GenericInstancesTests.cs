/*
 * Checks the listed generic instantiations from text to compiled code. An entry is a type, a colon
 * with a space, and method names parted by spaces; GenericInstanceResolver.ResolveEntry turns it
 * into methods, or into an empty list when it does not fit, and CompileAhead.Compile compiles
 * them. The last test runs the nested Fixtures and reads the runtime's count of compiled methods
 * around their first calls. Its order matters: warm up, resolve, compile, count, call, count
 * again.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using PowerRace.Desktop.Replay;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// The listed generic instantiations: each still names real methods, each compiles, and one compiled ahead runs
/// at its first call without compiling again, for value-type code, shared reference-type code and generic methods.
/// </summary>
public class GenericInstancesTests
{
    [Fact]
    public void Every_listed_name_of_ours_resolves_and_every_resolved_method_compiles()
    {
        var unresolved = new List<string>();
        var failures = new List<string>();
        foreach (var entry in GenericInstances.Entries)
        {
            var colon = entry.IndexOf(": ", StringComparison.Ordinal);
            Assert.True(colon > 0, entry);
            foreach (var name in entry[(colon + 2)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Each name is resolved in an entry of its own, so "T: A B" is tried as "T: A" and
                // "T: B". Otherwise a name that resolves would hide a missing one beside it.
                var methods = GenericInstanceResolver.ResolveEntry($"{entry[..colon]}: {name}");
                // The runtime library's own internals may be renamed by a runtime update, which the game
                // survives (an entry that does not resolve is skipped); ours and the physics library's are pinned.
                if (methods.Count == 0 && !entry.StartsWith("System.", StringComparison.Ordinal))
                {
                    unresolved.Add($"{entry[..colon]}: {name}");
                }

                foreach (var method in methods)
                {
                    // Machine code can be made only for a method whose type arguments are all
                    // closed.
                    Assert.False(method.ContainsGenericParameters, $"{method.DeclaringType}.{method.Name}");
                    try
                    {
                        CompileAhead.Compile(method);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException
                        or InvalidProgramException or TypeLoadException or MissingMethodException or NotSupportedException)
                    {
                        failures.Add($"{method.DeclaringType}.{method.Name}: {e.GetType().Name} {e.Message}");
                    }
                }
            }
        }

        // Both lists are filled over all entries before they are checked, so one run shows every
        // bad name.
        Assert.Empty(unresolved);
        Assert.Empty(failures);
    }

    /// <summary>
    /// The cases cover a tuple argument with C# type names, a nested type whose argument belongs to
    /// its outer List, and System.__Canon, the runtime's mark for code shared by reference types,
    /// for which object is expected.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.Dictionary`2[System.ValueTuple`2[int,System.Numerics.Vector3],float]: TryInsert",
        typeof(Dictionary<(int, System.Numerics.Vector3), float>), "TryInsert")]
    [InlineData("System.Collections.Generic.List`1+Enumerator[long]: MoveNext",
        typeof(List<long>.Enumerator), "MoveNext")]
    [InlineData("System.Collections.Generic.Dictionary`2[System.__Canon,double]: FindValue",
        typeof(Dictionary<object, double>), "FindValue")]
    public void An_entry_in_the_traces_notation_names_the_closed_type(string entry, Type type, string method)
    {
        var methods = GenericInstanceResolver.ResolveEntry(entry);

        Assert.NotEmpty(methods);
        Assert.All(methods, m => Assert.Equal(type, m.DeclaringType));
        Assert.All(methods, m => Assert.Equal(method, m.Name));
    }

    /// <summary>
    /// In order: an unknown argument type, too many arguments, an unclosed bracket, no arguments,
    /// no colon, an unknown method, and an int that breaks the IMeasured constraint. The test
    /// assembly is passed so that the last one fails for its constraint and not because Fixtures
    /// cannot be found.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.List`1[NoSuch.Type]: Add")]
    [InlineData("System.Collections.Generic.List`1[int,int]: Add")]
    [InlineData("System.Collections.Generic.List`1[int: Add")]
    [InlineData("System.Collections.Generic.List`1: Add")]
    [InlineData("System.Collections.Generic.List`1[int] Add")]
    [InlineData("System.Collections.Generic.List`1[int]: NoSuchMethod")]
    [InlineData("PowerRace.Desktop.Tests.Replay.GenericInstancesTests+Fixtures: Measure[int]")]
    public void An_entry_that_no_longer_fits_resolves_to_nothing(string entry) =>
        Assert.Empty(GenericInstanceResolver.ResolveEntry(entry, typeof(GenericInstancesTests).Assembly));

    [Fact]
    public void An_instantiation_compiled_ahead_is_not_compiled_again_at_its_first_call()
    {
        // Warm the calls' own scaffolding on other instantiations, so the count sees only the fixtures.
        Assert.Equal(1, Fixtures.Call(new Fixtures.Counter<byte>(), (byte)1));
        Assert.Equal(2, Fixtures.Measure(new Fixtures.Wide(), 2));
        // The entries below do not list the Size getters or Shape's constructor, so they are run
        // here; left cold, they would be counted as compiled later.
        Assert.Equal(3, new Fixtures.Shape().Size + new Fixtures.Box().Size);

        var entries = new[]
        {
            "PowerRace.Desktop.Tests.Replay.GenericInstancesTests+Fixtures+Counter`1[short]: .ctor Count",
            "PowerRace.Desktop.Tests.Replay.GenericInstancesTests+Fixtures+Counter`1[System.__Canon]: .ctor Count",
            "PowerRace.Desktop.Tests.Replay.GenericInstancesTests+Fixtures: Call[short] Call[System.__Canon]"
                + " Measure[System.__Canon] Measure[PowerRace.Desktop.Tests.Replay.GenericInstancesTests+Fixtures+Box]",
        };
        var methods = entries.SelectMany(e => GenericInstanceResolver.ResolveEntry(e, typeof(Fixtures).Assembly))
            .ToList();
        // Two methods for each Counter entry and four for the Fixtures entry.
        Assert.Equal(8, methods.Count);
        // For Measure, System.__Canon cannot stand for object, which does not implement IMeasured.
        // The resolver has to find a class that does, and Shape is the one in Fixtures; Box and
        // Wide are structs.
        Assert.Contains(methods, m => m is MethodInfo { IsGenericMethod: true } g
            && g.GetGenericArguments()[0] == typeof(Fixtures.Shape));
        foreach (var method in methods)
        {
            CompileAhead.Compile(method);
        }

        // Counting this thread alone keeps compilation by tests on other threads out of the
        // difference.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var counted = Fixtures.Call(new Fixtures.Counter<short>(), (short)4)
            + Fixtures.Call(new Fixtures.Counter<string>(), "four")
            + Fixtures.Measure<Fixtures.Shape>(new Fixtures.Shape(), 5)
            + Fixtures.Measure(new Fixtures.Box(), 6);
        // Read before the assertions, which may need compiling themselves.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Short 4 is doubled to 8, "four" has 4 characters, and Measure adds 1 for each of its 5
        // and 6 rounds.
        Assert.Equal(8 + 4 + 5 + 6, counted);
        Assert.Equal(0, compiled);
    }

    /// <summary>Used by these tests only, so nothing else has compiled their instantiations.</summary>
    internal static class Fixtures
    {
        public interface IMeasured
        {
            int Size { get; }
        }

        /// <summary>
        /// Inlined into its caller, this method would have no first call of its own to count.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Call<T>(Counter<T> counter, T item) => counter.Count(item);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Measure<T>(T item, int times)
            where T : IMeasured
        {
            var sum = 0;
            for (var i = 0; i < times; i++)
            {
                sum += item.Size > 0 ? 1 : 0;
            }

            return sum;
        }

        public sealed class Counter<T>
        {
            private T? _last;

            public T? Last => _last;

            [MethodImpl(MethodImplOptions.NoInlining)]
            public int Count(T item)
            {
                _last = item;
                // A short is doubled, anything else gives the length of its text, and null gives
                // 0; the warm-up's byte 1 gives 1.
                return item is short s ? s * 2 : item?.ToString()?.Length ?? 0;
            }
        }

        /// <summary>
        /// A class, so its instantiations run the shared reference-type code.
        /// </summary>
        public sealed class Shape : IMeasured
        {
            public int Size => 1;
        }

        /// <summary>
        /// A struct, so Measure gets machine code of its own for it, apart from that for Wide.
        /// </summary>
        public readonly struct Box : IMeasured
        {
            public int Size => 2;
        }

        public readonly struct Wide : IMeasured
        {
            public int Size => 3;
        }
    }
}
