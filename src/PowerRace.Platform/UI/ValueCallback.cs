using System.Reflection;

namespace PowerRace.Platform.UI;

/// <summary>
/// An editor-bindable callback that returns a value: a public method, by name, taking nothing, on a target
/// object or component. An unbound callback (no target or no method name) returns the default (absent).
/// A target that has been destroyed, or has no such method, is a scene mistake and is thrown as one.
/// </summary>
public class ValueCallback<T>
{
    private MethodInfo? _method;
    private Type? _resolvedFor;

    public object? Target { get; set; }

    public string? MethodName { get; set; }

    public bool IsBound => Target is not null && !string.IsNullOrEmpty(MethodName);

    /// <summary>Binds the callback to <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public void Bind(object target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        Target = target;
        MethodName = methodName;
    }

    public T? Invoke()
    {
        if (Target is null || string.IsNullOrEmpty(MethodName))
        {
            return default;
        }

        if ((Target is GameObject go && !go.IsAlive()) || (Target is Component c && !c.IsAlive()))
        {
            throw new InvalidOperationException($"The target of '{MethodName}' has been destroyed.");
        }

        var method = Resolve(Target.GetType(), MethodName)
            ?? throw new MissingMethodException($"{Target} has no public method '{MethodName}' that takes nothing and returns a {typeof(T).Name}.");
        try
        {
            return (T?)method.Invoke(Target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() => IsBound ? $"{Target}.{MethodName}()" : "(unbound)";

    private MethodInfo? Resolve(Type type, string name)
    {
        if (_resolvedFor == type && _method?.Name == name)
        {
            return _method;
        }

        _resolvedFor = type;
        _method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (_method is not null && !typeof(T).IsAssignableFrom(_method.ReturnType))
        {
            _method = null;
        }

        return _method;
    }
}
