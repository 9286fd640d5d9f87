using System.Collections.Concurrent;
using System.Reflection;

namespace PowerRace.Platform.Animation;

/// <summary>
/// The methods of one component type that can take one event name, bound once as delegates so that
/// calling them costs no reflection and no allocation.
/// </summary>
internal sealed class AnimationEventReceiver
{
    // A memo of facts about types, the same for every world, like the engine's callback table.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Lookup> Cache = new();

    private Action<Component>? _noArgument;
    private Action<Component, string>? _withString;
    private Action<Component, float>? _withFloat;
    private Action<Component, int>? _withInt;
    private Action<Component, AnimationEvent>? _withEvent;

    /// <summary>
    /// The receiver for <paramref name="name"/> on <paramref name="type"/> (null when the type has no usable method
    /// of that name) and, if it has none, a method of that name whose signature cannot take an event.
    /// </summary>
    public static Lookup Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            var receiver = Bind(key.Type, key.Name, out var unusable);
            return new Lookup(receiver, receiver is null ? unusable : null);
        });

    private static AnimationEventReceiver? Bind(Type type, string name, out MethodInfo? unusable)
    {
        unusable = null;
        var receiver = new AnimationEventReceiver();
        var any = false;

        // Most derived first, so a method hiding a base one of the same shape wins.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var m in t.GetMethods(flags))
            {
                if (!string.Equals(m.Name, name, StringComparison.Ordinal))
                {
                    continue;
                }

                if (receiver.TryAdd(m))
                {
                    any = true;
                }
                else
                {
                    unusable ??= m;
                }
            }
        }

        return any ? receiver : null;
    }

    public void Invoke(Component target, AnimationEvent e)
    {
        // The overload for the event's own argument first, then one that takes the whole event, then none.
        switch (e.ParameterKind)
        {
            case AnimationEventParameter.String when _withString is not null:
                _withString(target, e.StringParameter);
                return;
            case AnimationEventParameter.Float when _withFloat is not null:
                _withFloat(target, e.FloatParameter);
                return;
            case AnimationEventParameter.Int when _withInt is not null:
                _withInt(target, e.IntParameter);
                return;
        }

        if (_withEvent is not null)
        {
            _withEvent(target, e);
        }
        else if (_noArgument is not null)
        {
            _noArgument(target);
        }
        else if (_withString is not null)
        {
            _withString(target, e.StringParameter);
        }
        else if (_withFloat is not null)
        {
            _withFloat(target, e.FloatParameter);
        }
        else
        {
            _withInt?.Invoke(target, e.IntParameter);
        }
    }

    private bool TryAdd(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || m.IsAbstract)
        {
            return false;
        }

        var parameters = m.GetParameters();
        if (parameters.Length == 0)
        {
            _noArgument ??= (Action<Component>)Make(nameof(BindNoArgument), m);
            return true;
        }

        if (parameters.Length != 1 || parameters[0].ParameterType.IsByRef)
        {
            return false;
        }

        var p = parameters[0].ParameterType;
        if (p == typeof(string))
        {
            _withString ??= (Action<Component, string>)Make(nameof(BindOneArgument), m, p);
        }
        else if (p == typeof(float))
        {
            _withFloat ??= (Action<Component, float>)Make(nameof(BindOneArgument), m, p);
        }
        else if (p == typeof(int))
        {
            _withInt ??= (Action<Component, int>)Make(nameof(BindOneArgument), m, p);
        }
        else if (p == typeof(AnimationEvent))
        {
            _withEvent ??= (Action<Component, AnimationEvent>)Make(nameof(BindOneArgument), m, p);
        }
        else
        {
            return false;
        }

        return true;
    }

    private static object Make(string binder, MethodInfo m, Type? argument = null)
    {
        var generic = typeof(AnimationEventReceiver).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!;
        var closed = argument is null ? generic.MakeGenericMethod(m.DeclaringType!) : generic.MakeGenericMethod(m.DeclaringType!, argument);
        return closed.Invoke(null, [m])!;
    }

    private static Action<Component> BindNoArgument<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component, TArgument> BindOneArgument<T, TArgument>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, TArgument>>();
        return (c, a) => call((T)c, a);
    }

    internal readonly record struct Lookup(AnimationEventReceiver? Receiver, MethodInfo? Unusable);
}
