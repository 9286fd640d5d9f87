using System.Text;

namespace PowerRace.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state per layer, advanced every
/// Update by the frame time × <see cref="Speed"/> × the state's speed; bool parameters that drive the
/// transitions; clip events delivered to the object's components. Disabled, it holds still.
/// Transitions are immediate switches, checked after the frame's time is added, at most one per layer a frame.
/// A state entered (by a transition or <c>Play</c>) starts at its entry time; its events at exactly that time
/// fire at its first advance, together with the rest of that frame's events.
/// </summary>
public sealed partial class Animator : Component, ISkippedFrames
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    [NonSerialized] private AnimatorController? _runtimeFor;
    [NonSerialized] private int _runtimeVersion = -1;
    [NonSerialized] private int _rebuilds;
    [NonSerialized] private AnimatorLayerPlayback[] _layers = [];
    [NonSerialized] private bool[] _values = [];
    [NonSerialized] private HashSet<string>? _warned;
    [NonSerialized] private AnimationEventDispatch? _dispatch;

    /// <summary>The controller asset; changing it starts every layer over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller != value)
            {
                StopResting();
                _controller = value;
                _runtimeFor = null;
                if (_awoken)
                {
                    EnsureRuntime();
                }
            }
        }
    }

    /// <summary>Playback speed of every layer; 0 holds the animation where it is.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Playback speed is a finite value of 0 or more.");
            }

            if (value != _speed)
            {
                StopResting();
                _speed = value;
            }
        }
    }

    public int LayerCount => EnsureRuntime() ? _layers.Length : 0;

    /// <summary>A stable id for a parameter or state name: 32-bit FNV-1a of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
            {
                hash = (hash ^ utf8[i]) * prime;
            }
        }

        return unchecked((int)hash);
    }

    public void SetBool(string name, bool value)
    {
        if (Parameter(name) is { } p)
        {
            SetValue(p.Index, value);
        }
    }

    public void SetBool(int id, bool value)
    {
        if (Parameter(id) is { } p)
        {
            SetValue(p.Index, value);
        }
    }

    public bool GetBool(string name) => Parameter(name) is { } p && _values[p.Index];

    public bool GetBool(int id) => Parameter(id) is { } p && _values[p.Index];

    /// <summary>Enters <paramref name="stateName"/> in the first layer that has it; a state that is already playing there goes on undisturbed.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (FindPlayable(stateName, -1) is { } found && found.Playback.State != found.State)
        {
            StopResting();
            found.Playback.Enter(found.State, 0);
        }
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 = its start, 1 = one pass of its clip),
    /// restarting it if it is already playing. <paramref name="layer"/> −1 means the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalised time is finite and 0 or more.");
        }

        if (FindPlayable(stateName, layer) is { } found)
        {
            StopResting();
            found.Playback.Enter(found.State, (double)normalizedTime * found.State.Length);
        }
    }

    /// <summary>The state playing in <paramref name="layer"/>, or null without a controller or states.</summary>
    public AnimatorState? GetCurrentState(int layer = 0) => Playback(layer)?.State;

    /// <summary>The name of the state playing in <paramref name="layer"/>; empty when there is none.</summary>
    public string GetCurrentStateName(int layer = 0) => Playback(layer)?.State?.Name ?? "";

    /// <summary>Passes of the current clip so far: 0.5 halfway through the first, 2.25 a quarter into the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) => Playback(layer)?.NormalizedTime ?? 0f;

    /// <summary>Seconds of clip time since the current state of <paramref name="layer"/> was entered (or the time it was played from).</summary>
    public double GetStateTime(int layer = 0) => Playback(layer)?.Time ?? 0;

    /// <summary>Whether any layer is playing the state <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName)
    {
        if (!EnsureRuntime())
        {
            return false;
        }

        foreach (var p in _layers)
        {
            // States do not change while resting, so there is nothing to catch up for this.
            if (p.State is { } s && string.Equals(s.Name, stateName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsInState(string stateName, int layer) =>
        Playback(layer)?.State is { } s && string.Equals(s.Name, stateName, StringComparison.Ordinal);

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    // The playback state is made with the scene, not on the first frame that plays it.
    protected internal override void Awake() => EnsureRuntime();

    protected internal override void Update()
    {
        if (!EnsureRuntime())
        {
            return;
        }

        var frame = (double)Time.DeltaTime * _speed;
        var rebuilds = _rebuilds;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            var playback = layers[i];
            if (playback.State is not { } state)
            {
                continue;
            }

            var entries = playback.Entries;
            Advance(playback, state, frame * state.Speed);

            // A receiver may have swapped the controller, disabled us or picked a state itself.
            if (_rebuilds != rebuilds || !IsActiveAndEnabled)
            {
                return;
            }

            if (playback.Entries == entries)
            {
                TakeTransition(_controller!.Layers[i], playback);
            }
        }
    }

    private void Advance(AnimatorLayerPlayback playback, AnimatorState state, double seconds)
    {
        var from = playback.Time;
        var to = from + seconds;
        var includeStart = playback.FireAtStart;
        playback.Time = to;
        playback.FireAtStart = false;
        if (state.Clip is not { } clip || clip.EventArray.Length == 0)
        {
            return;
        }

        var events = clip.EventArray;
        if (!clip.Looping)
        {
            foreach (var e in events)
            {
                if (e.Time > to)
                {
                    break;
                }

                if ((e.Time > from || (includeStart && e.Time == from)) && !Fire(playback, clip, e))
                {
                    return;
                }
            }

            return;
        }

        // Every pass of every event time in (from, to], loop by loop, so a long frame fires them all in order.
        var length = (double)clip.Length;
        var firstLoop = (long)Math.Floor(from / length);
        var lastLoop = (long)Math.Floor(to / length);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var loopStart = loop * length;
            foreach (var e in events)
            {
                var at = loopStart + e.Time;
                if (at > to)
                {
                    break;
                }

                if ((at > from || (includeStart && at == from)) && !Fire(playback, clip, e))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Delivers one event; false when the receiver ended this pass (new state, new controller, disabled, destroyed).</summary>
    private bool Fire(AnimatorLayerPlayback playback, AnimationClip clip, AnimationEvent e)
    {
        var entries = playback.Entries;
        var rebuilds = _rebuilds;
        (_dispatch ??= new AnimationEventDispatch(this)).Deliver(clip, e);
        return playback.Entries == entries && _rebuilds == rebuilds && IsActiveAndEnabled;
    }

    private void TakeTransition(AnimatorLayer layer, AnimatorLayerPlayback playback)
    {
        var normalized = playback.NormalizedTime;
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.Destination != playback.State || t.CanTransitionToSelf) && t.CanFire(_values, normalized))
            {
                playback.Enter(t.Destination, 0);
                return;
            }
        }

        var own = playback.State!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.CanFire(_values, normalized))
            {
                playback.Enter(t.Destination, 0);
                return;
            }
        }
    }

    private (AnimatorLayerPlayback Playback, AnimatorState State)? FindPlayable(string stateName, int layer)
    {
        if (!EnsureRuntime())
        {
            WarnOnce("\0controller", $"Animator on '{Name}' has no controller; cannot play '{stateName}'.");
            return null;
        }

        if (layer < -1 || layer >= _layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{_controller!.Name}' has {_layers.Length} layer(s); −1 means any.");
        }

        var layers = _controller!.Layers;
        var first = layer < 0 ? 0 : layer;
        var last = layer < 0 ? layers.Count - 1 : layer;
        for (var i = first; i <= last; i++)
        {
            if (layers[i].FindState(stateName) is { } state)
            {
                return (_layers[i], state);
            }
        }

        WarnOnce("state:" + stateName, layer < 0
            ? $"Animator on '{Name}' has no state '{stateName}'."
            : $"Animator on '{Name}' has no state '{stateName}' in layer {layer}.");
        return null;
    }

    private AnimatorLayerPlayback? Playback(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (!EnsureRuntime())
        {
            return null;
        }

        if (layer >= _layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{_controller!.Name}' has {_layers.Length} layer(s).");
        }

        if (_resting)
        {
            ReplaySkipped();
        }

        return _layers[layer];
    }

    private AnimatorParameter? Parameter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureRuntime())
        {
            WarnOnce("\0controller", $"Animator on '{Name}' has no controller; parameter '{name}' is ignored.");
            return null;
        }

        var p = _controller!.FindParameter(name);
        if (p is null)
        {
            WarnOnce("param:" + name, $"Parameter '{name}' does not exist in controller '{_controller.Name}' of '{Name}'.");
        }

        return p;
    }

    private AnimatorParameter? Parameter(int id)
    {
        if (!EnsureRuntime())
        {
            WarnOnce("\0controller", $"Animator on '{Name}' has no controller; parameter id {id} is ignored.");
            return null;
        }

        var p = _controller!.FindParameter(id);
        if (p is null)
        {
            WarnOnce("id:" + id, $"Parameter id {id} does not exist in controller '{_controller.Name}' of '{Name}'.");
        }

        return p;
    }

    /// <summary>Brings the playback state in line with the controller; false without one.</summary>
    private bool EnsureRuntime()
    {
        var controller = _controller;
        if (controller is null)
        {
            return false;
        }

        if (_runtimeFor != controller)
        {
            _runtimeFor = controller;
            _runtimeVersion = -1;
            _layers = [];
            _values = [];
            _rebuilds++;
        }

        if (_runtimeVersion != controller.Version)
        {
            StopResting();
            CatchUp(controller);
        }

        return true;
    }

    /// <summary>Adds playback for layers and values for parameters the controller gained since; keeps what is already there.</summary>
    private void CatchUp(AnimatorController controller)
    {
        var layers = controller.Layers;
        if (_layers.Length < layers.Count)
        {
            var grown = new AnimatorLayerPlayback[layers.Count];
            _layers.CopyTo(grown, 0);
            for (var i = _layers.Length; i < grown.Length; i++)
            {
                grown[i] = new AnimatorLayerPlayback();
            }

            _layers = grown;
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].State is null && layers[i].DefaultState is { } start)
            {
                _layers[i].Enter(start, 0);
            }
        }

        var parameters = controller.Parameters;
        if (_values.Length < parameters.Count)
        {
            var grown = new bool[parameters.Count];
            _values.CopyTo(grown, 0);
            for (var i = _values.Length; i < grown.Length; i++)
            {
                grown[i] = parameters[i].DefaultValue;
            }

            _values = grown;
        }

        _runtimeVersion = controller.Version;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
        {
            GameObject?.World.Debug.LogWarning(message, this);
        }
    }
}
