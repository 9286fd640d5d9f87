using System.Globalization;
using System.Reflection;

namespace PowerRace.Platform.UI;

/// <summary>
/// One bound operation of an <see cref="EventList"/>: a public method, by name, on a target object or
/// component, with no argument or one fixed argument.
/// </summary>
public sealed class EventBinding
{
    private MethodInfo? _method;

    private Type? _resolvedFor;

    private object?[]? _arguments;

    public EventBinding(object target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        Target = target;
        MethodName = methodName;
        Argument = argument;

        // Looked up now, while the scene is built, so the first tap does no reflection.
        Resolve();
    }

    public object Target { get; }

    public string MethodName { get; }

    /// <summary>The fixed argument, or null for a method without parameters.</summary>
    public object? Argument { get; }

    internal static World? WorldOf(object? target) => target switch
    {
        GameObject go => go.World,
        Component { GameObject: { } go } => go.World,
        _ => null,
    };

    /// <summary>Calls the bound method; what goes wrong is reported to <paramref name="report"/> and not thrown.</summary>
    internal void Invoke(Action<Exception, object?> report)
    {
        if ((Target is GameObject go && !go.IsAlive()) || (Target is Component c && !c.IsAlive()))
        {
            report(new InvalidOperationException($"The target of '{MethodName}' has been destroyed."), Target);
            return;
        }

        var method = Resolve();
        if (method is null)
        {
            var takes = Argument is null ? "no argument" : $"a {Argument.GetType().Name}";
            report(new MissingMethodException($"{Target} has no public method '{MethodName}' taking {takes}."), Target);
            return;
        }

        try
        {
            method.Invoke(Target, _arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            report(e.InnerException, Target);
        }
    }

    public override string ToString() => Argument is null ? $"{Target}.{MethodName}()" : $"{Target}.{MethodName}({Argument})";

    private MethodInfo? Resolve()
    {
        var type = Target.GetType();
        if (_resolvedFor == type)
        {
            return _method;
        }

        _resolvedFor = type;
        _method = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != MethodName || m.ContainsGenericParameters)
            {
                continue;
            }

            var parameters = m.GetParameters();
            if (Argument is null && parameters.Length == 0)
            {
                _method = m;
                _arguments = null;
                break;
            }

            if (Argument is not null && parameters.Length == 1 && TryConvert(Argument, parameters[0].ParameterType, out var value))
            {
                _method = m;
                _arguments = [value];
                break;
            }
        }

        return _method;
    }

    private static bool TryConvert(object argument, Type parameterType, out object? value)
    {
        if (parameterType.IsInstanceOfType(argument))
        {
            value = argument;
            return true;
        }

        // Editor values come as plain numbers: an int bound to a float parameter and the like.
        if (argument is IConvertible && (parameterType.IsPrimitive || parameterType == typeof(decimal)))
        {
            try
            {
                value = Convert.ChangeType(argument, parameterType, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
            }
        }

        value = null;
        return false;
    }
}
