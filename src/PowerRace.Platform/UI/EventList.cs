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
    private readonly Reporter _reporter = new();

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
        // One reporter serves every call; a call made from inside a running one gets its own.
        var reporter = _reporter.InUse ? new Reporter() : _reporter;
        reporter.Begin(log, log ?? FirstWorldLog());
        List<Exception>? unlogged;
        try
        {
            // A binding or listener may change the list while it runs; this call runs what was there when it began.
            var bindingCount = _bindings.Count;
            for (var i = 0; i < bindingCount && i < _bindings.Count; i++)
            {
                _bindings[i].Invoke(reporter.Report);
            }

            if (_listeners.Count > 0)
            {
                var listeners = reporter.Listeners;
                listeners.AddRange(_listeners);
                foreach (var listener in listeners)
                {
                    try
                    {
                        listener();
                    }
                    catch (Exception e)
                    {
                        reporter.Report(e, listener.Target is GameObject or Component ? listener.Target : null);
                    }
                }
            }
        }
        finally
        {
            unlogged = reporter.End();
        }

        if (unlogged is not null)
        {
            throw new AggregateException("Event list listeners failed.", unlogged);
        }
    }

    private Debug? FirstWorldLog()
    {
        foreach (var b in _bindings)
        {
            if (EventBinding.WorldOf(b.Target) is { } w)
            {
                return w.Debug;
            }
        }

        return null;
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

    /// <summary>Where one call's failures go, kept between calls so that a press allocates nothing.</summary>
    private sealed class Reporter
    {
        private Debug? _log;
        private Debug? _fallback;
        private List<Exception>? _unlogged;

        public Reporter() => Report = Send;

        public bool InUse { get; private set; }

        public Action<Exception, object?> Report { get; }

        /// <summary>The listeners as they were when the call began.</summary>
        public List<Action> Listeners { get; } = [];

        public void Begin(Debug? log, Debug? fallback)
        {
            InUse = true;
            _log = log;
            _fallback = fallback;
        }

        /// <summary>Ends the call; the failures that had no log to go to, if any.</summary>
        public List<Exception>? End()
        {
            var unlogged = _unlogged;
            _unlogged = null;
            _log = null;
            _fallback = null;
            Listeners.Clear();
            InUse = false;
            return unlogged;
        }

        private void Send(Exception e, object? context)
        {
            var sink = _log ?? EventBinding.WorldOf(context)?.Debug ?? _fallback;
            if (sink is null)
            {
                (_unlogged ??= []).Add(e);
            }
            else
            {
                sink.LogException(e, context);
            }
        }
    }
}
