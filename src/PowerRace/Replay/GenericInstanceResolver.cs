/*
 * Turns text entries such as "Type[args]: name name[args]" into reflection methods that
 * CompileAhead can compile in advance. Methods passes each entry to Resolve, which has ParseType
 * read the part before the colon and AddMethods look up the names after it. ParseType and
 * ParseArguments call each other for nested arguments and move one shared position through the
 * text. A System.__Canon argument travels as null until Close replaces it with a type from
 * StandIn. Whatever cannot be resolved is left out rather than thrown, so a misspelled entry shows
 * only as missing methods.
 */
using System.Buffers;
using System.Reflection;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Turns the entries of <see cref="GenericInstances"/> into the closed methods they name. Code shared by reference
/// types is reached through a stand-in reference type that meets the parameter's constraints: the JIT compiles one
/// body for all of them.
/// </summary>
internal static class GenericInstanceResolver
{
    /// <summary>
    /// Private members are included because entries name internals such as AddWithResize. Inherited
    /// members are not, so an entry has to name the type that declares the method.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Primitive names as they appear in the entries. Assembly.GetType knows System.Int32 but not
    /// "int", so these are looked up here before the assemblies are searched. Both "byte" and
    /// "ubyte" give the same type.
    /// </summary>
    private static readonly Dictionary<string, Type> Keywords = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool), ["byte"] = typeof(byte), ["ubyte"] = typeof(byte), ["sbyte"] = typeof(sbyte),
        ["char"] = typeof(char), ["short"] = typeof(short), ["ushort"] = typeof(ushort), ["int"] = typeof(int),
        ["uint"] = typeof(uint), ["long"] = typeof(long), ["ulong"] = typeof(ulong), ["float"] = typeof(float),
        ["double"] = typeof(double), ["nint"] = typeof(nint), ["nuint"] = typeof(nuint),
    };

    /// <summary>Where the named types live, searched in this order.</summary>
    private static Assembly[] SearchedAssemblies() =>
    [
        .. new[]
        {
            typeof(object).Assembly, typeof(Stack<>).Assembly, typeof(HashSet<>).Assembly,
            typeof(Enumerable).Assembly, typeof(ArrayPool<>).Assembly, typeof(System.Text.Json.JsonSerializer).Assembly,
        }.Concat(CompileAhead.Assemblies).Distinct(),
    ];

    /// <summary>Every method the entries name; an entry or name that no longer resolves is left out.</summary>
    public static MethodBase[] Methods()
    {
        // Built once here and handed down, as collecting it again for each entry would repeat the
        // same work.
        var assemblies = SearchedAssemblies();
        var methods = new List<MethodBase>();
        foreach (var entry in GenericInstances.Entries)
        {
            // Appended in table order. CompileAhead's queue hands methods out by index, so entries
            // near the top are compiled first.
            methods.AddRange(Resolve(entry, assemblies));
        }

        return [.. methods];
    }

    /// <summary>
    /// The methods one entry names, looking in <paramref name="more"/> too; none when its type fails to resolve.
    /// </summary>
    internal static List<MethodBase> ResolveEntry(string entry, params Assembly[] more) =>
        Resolve(entry, [.. SearchedAssemblies(), .. more]);

    /// <summary>
    /// Resolves one entry. For "System.Collections.Generic.Stack`1[int]: .ctor Push" it closes
    /// Stack&lt;int&gt;, then collects its instance constructors and its Push method. An entry with
    /// no separator or with an unusable type gives an empty list, never null.
    /// </summary>
    private static List<MethodBase> Resolve(string entry, Assembly[] assemblies)
    {
        var found = new List<MethodBase>();
        // The separator is a colon followed by a space; a colon at the very end of an entry does
        // not count.
        var colon = entry.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0)
        {
            return found;
        }

        var position = 0;
        var typeName = entry[..colon];
        var type = ParseType(typeName, ref position, assemblies);
        // ParseType stops where it finds no more to read, so text left after the type, as in
        // "Stack`1[int]x", shows up as a position short of the end and rejects the entry.
        if (type is null || position != typeName.Length)
        {
            return found;
        }

        // Skips the two separator characters and splits at spaces, so an argument list must
        // contain none: "Select[int, long]" would be torn into two names.
        foreach (var name in entry[(colon + 2)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            AddMethods(type, name, assemblies, found);
        }

        return found;
    }

    /// <summary>
    /// Adds the methods of one name to found, or nothing when there is no match. A plain name takes
    /// every non-generic overload; a name with brackets takes every generic overload that has the
    /// same number of type parameters and accepts the arguments.
    /// </summary>
    private static void AddMethods(Type type, string name, Assembly[] assemblies, List<MethodBase> found)
    {
        var bracket = name.IndexOf('[');
        if (bracket < 0)
        {
            if (name == ".ctor")
            {
                // With the Static flag, GetConstructors would also return the static constructor,
                // which has its own name, ".cctor", in the entries.
                found.AddRange(type.GetConstructors(Declared & ~BindingFlags.Static));
                return;
            }

            if (name == ".cctor")
            {
                // Compiled only: it still runs where the game first touches the type.
                found.AddRange(type.TypeInitializer is { } initializer ? [initializer] : []);
                return;
            }

            // Open generic definitions are excluded because they cannot be compiled without type
            // arguments; those are requested with brackets.
            found.AddRange(type.GetMethods(Declared).Where(m => m.Name == name && !m.IsGenericMethodDefinition));
            return;
        }

        // Starts on the opening bracket itself, which ParseArguments steps over.
        var position = bracket;
        var arguments = ParseArguments(name, ref position, assemblies);
        // Rejects a list that failed to parse and also any text after its closing bracket.
        if (arguments is null || position != name.Length)
        {
            return;
        }

        var methodName = name[..bracket];
        foreach (var definition in type.GetMethods(Declared))
        {
            // Several definitions can pass. "Select[int,System.__Canon]" on Enumerable matches
            // both overloads of Select, the one whose selector takes an index and the one whose
            // selector does not, since each has two type parameters.
            if (definition.Name != methodName || !definition.IsGenericMethodDefinition
                || definition.GetGenericArguments().Length != arguments.Length)
            {
                continue;
            }

            var closed = Close(definition.GetGenericArguments(), arguments);
            if (closed is not null && TryClose(() => definition.MakeGenericMethod(closed), out var method))
            {
                found.Add(method);
            }
        }
    }

    /// <summary>Parses a name in the JIT's notation from <paramref name="position"/>; null marks a shared argument.</summary>
    private static Type? ParseType(string text, ref int position, Assembly[] assemblies)
    {
        // Kept so that the name can be cut out after the scan. The scan leaves position on the
        // bracket or comma that ended the name, or at the end of the text, and the caller
        // continues from there.
        var start = position;
        while (position < text.Length && text[position] is not ('[' or ']' or ','))
        {
            position++;
        }

        var name = text[start..position];
        // Null is returned for a shared argument and for a failure alike. ParseArguments tells
        // them apart by looking at the text that was consumed.
        if (name == "System.__Canon")
        {
            return null;
        }

        if (Keywords.TryGetValue(name, out var keyword))
        {
            return keyword;
        }

        // Tries the assemblies in order and takes the first match. The name still carries its
        // arity and nesting, as in "List`1+Enumerator", which is the form Assembly.GetType
        // expects.
        var type = assemblies.Select(a => a.GetType(name)).FirstOrDefault(t => t is not null);
        if (type is null || position >= text.Length || text[position] != '[')
        {
            // With no argument list only a non-generic type is usable; a bare "List`1" is an open
            // definition and counts as a failure.
            return type is { IsGenericTypeDefinition: false } ? type : null;
        }

        var arguments = ParseArguments(text, ref position, assemblies);
        // A nested type also counts the parameters of the type around it:
        // "Dictionary`2+CollectionsMarshalHelper[long,int]" has two, both from Dictionary, so one
        // list at the end covers the whole chain.
        if (arguments is null || !type.IsGenericTypeDefinition
            || type.GetGenericArguments().Length != arguments.Length)
        {
            return null;
        }

        // Shared arguments are filled at the innermost level first:
        // "KeyValuePair`2[int,System.__Canon]" inside another list comes back already closed as
        // KeyValuePair<int, object>, not as null.
        var closed = Close(type.GetGenericArguments(), arguments);
        return closed is not null && TryClose(() => type.MakeGenericType(closed), out var result) ? result : null;
    }

    /// <summary>
    /// Parses "[A,B]" from <paramref name="position"/>: a null in the list is a shared argument, a null list a failure.
    /// </summary>
    private static Type?[]? ParseArguments(string text, ref int position, Assembly[] assemblies)
    {
        var arguments = new List<Type?>();
        // Steps over the opening bracket, on which the caller must have left position.
        position++;
        while (true)
        {
            var start = position;
            var argument = ParseType(text, ref position, assemblies);
            // A null is acceptable only when the text just read is exactly the shared marker.
            // Anything else that gave null is an unknown name or a failed nested type, and it
            // fails the whole list.
            if (argument is null && text[start..position] != "System.__Canon")
            {
                return null;
            }

            arguments.Add(argument);
            // The text ran out before a closing bracket.
            if (position >= text.Length)
            {
                return null;
            }

            // The delimiter is consumed either way. In "[int,System.__Canon]" the comma leads to
            // another turn of the loop, and the closing bracket returns { int, null } with
            // position just past it.
            if (text[position++] == ']')
            {
                return [.. arguments];
            }
        }
    }

    /// <summary>Fills each shared argument with a reference type its parameter accepts.</summary>
    private static Type[]? Close(Type[] parameters, Type?[] arguments)
    {
        // Both arrays must have the same length, which the callers check first, since arguments
        // are matched to parameters by index.
        var closed = new Type[arguments.Length];
        for (var i = 0; i < arguments.Length; i++)
        {
            // Given arguments are kept and only null ones replaced.
            // Dictionary`2[System.__Canon,int] becomes Dictionary<object, int>, whose code the
            // runtime shares with other reference-type keys.
            var argument = arguments[i] ?? StandIn(parameters[i]);
            if (argument is null)
            {
                return null;
            }

            closed[i] = argument;
        }

        return closed;
    }

    /// <summary>
    /// Picks a reference type that meets the parameter's constraints, or null when there is none to
    /// be found, which drops the type or method being closed.
    /// </summary>
    private static Type? StandIn(Type parameter)
    {
        var constraints = parameter.GetGenericParameterConstraints();
        if (constraints.Any(c => c.ContainsGenericParameters)
            || (parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
        {
            return null;
        }

        var needsConstructor =
            (parameter.GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        // A parameter can have at most one class constraint; without one, object serves as the
        // base.
        var baseType = constraints.FirstOrDefault(c => !c.IsInterface) ?? typeof(object);
        var interfaces = constraints.Where(c => c.IsInterface).ToArray();
        // With no interfaces to implement, the base class itself will do, unless the parameter
        // needs a constructor that this class lacks or the class is abstract.
        if (interfaces.Length == 0 && Fits(baseType, needsConstructor))
        {
            return baseType;
        }

        // Only one assembly is searched: that of the first interface when there are only interface
        // constraints, otherwise that of the base class. A suitable type that lives elsewhere is
        // not found.
        var home = interfaces.Length > 0 && baseType == typeof(object) ? interfaces[0].Assembly : baseType.Assembly;
        // Sorting by full name makes the choice the same on every run, independent of the order in
        // which reflection lists the types.
        return home.GetTypes()
            .Where(t => t is { IsClass: true, ContainsGenericParameters: false } && baseType.IsAssignableFrom(t))
            .Where(t => interfaces.All(c => c.IsAssignableFrom(t)) && Fits(t, needsConstructor))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>
    /// Follows the new() constraint: the type must not be abstract and must have a public
    /// constructor without parameters. When the constraint is absent, any type passes.
    /// </summary>
    private static bool Fits(Type type, bool needsConstructor) =>
        !needsConstructor || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Runs MakeGenericType or MakeGenericMethod and turns the ArgumentException they throw for a
    /// violated constraint into false, so one bad combination does not end the whole resolution. On
    /// false the result is null for the reference types used here and must not be read.
    /// </summary>
    private static bool TryClose<T>(Func<T> close, out T result)
    {
        try
        {
            result = close();
            return true;
        }
        catch (ArgumentException)
        {
            // A constraint the stand-in does not meet.
            result = default!;
            return false;
        }
    }
}
