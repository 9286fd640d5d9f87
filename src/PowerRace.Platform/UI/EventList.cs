namespace PowerRace.Platform.UI;

/// <summary>
/// An ordered list of bound operations (target + method name + optional argument), as a scene builder
/// sets them, plus listeners added at run time. <see cref="Invoke"/> runs the bindings in order, then
/// the listeners; an exception in one is logged and the rest still run. An instantiated copy points its
/// bindings at the copied targets; run-time listeners belong to the original and are not copied.
/// </summary>
public sealed class EventList : IDeepCopy
{
    private readonly List<EventBinding> _bindings = [];
    private readonly List<Action> _listeners = [];

    public IReadOnlyList<EventBinding> Bindings => _bindings;

    public int ListenerCount => _listeners.Count;

    /// <summary>Binds <paramref name="methodName"/> (a public method) on <paramref name="target"/>, called with <paramref name="argument"/> if given.</summary>
    public EventBinding Add(object target, string methodName, object? argument = null)
    {
        var binding = new EventBinding(target, methodName, argument);
        _bindings.Add(binding);
        return binding;
    }

    public void RemoveBindingAt(int index) => _bindings.RemoveAt(index);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs every binding, then every listener, in order. Failures go to <paramref name="log"/>, or else to
    /// the log of the world the failing target lives in; failures with no world to log to are thrown
    /// together once everything has run.
    /// </summary>
    public void Invoke(Debug? log = null)
    {
        List<Exception>? unlogged = null;
        var fallback = log;
        if (fallback is null)
        {
            foreach (var b in _bindings)
            {
                if (EventBinding.WorldOf(b.Target) is { } w)
                {
                    fallback = w.Debug;
                    break;
                }
            }
        }

        void Report(Exception e, object? context)
        {
            var sink = log ?? EventBinding.WorldOf(context)?.Debug ?? fallback;
            if (sink is null)
            {
                (unlogged ??= []).Add(e);
            }
            else
            {
                sink.LogException(e, context);
            }
        }

        // A binding or listener may change the list while it runs; this call runs what was there when it began.
        var bindingCount = _bindings.Count;
        for (var i = 0; i < bindingCount && i < _bindings.Count; i++)
        {
            _bindings[i].Invoke(Report);
        }

        if (_listeners.Count > 0)
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Report(e, listener.Target is GameObject or Component ? listener.Target : null);
                }
            }
        }

        if (unlogged is not null)
        {
            throw new AggregateException("Event list listeners failed.", unlogged);
        }
    }

    public object DeepCopy(Func<object?, object?> remap)
    {
        ArgumentNullException.ThrowIfNull(remap);
        var copy = new EventList();
        foreach (var b in _bindings)
        {
            var argument = b.Argument is GameObject or Component ? remap(b.Argument) : b.Argument;
            copy._bindings.Add(new EventBinding(remap(b.Target) ?? b.Target, b.MethodName, argument));
        }

        return copy;
    }
}
