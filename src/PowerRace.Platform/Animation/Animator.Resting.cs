namespace PowerRace.Platform.Animation;

/// <summary>
/// Resting: a far figure's animator whose states can neither fire an event nor take a transition until one of its
/// values changes leaves the frame's Update and only counts the frames it skips. Whatever reads or changes it first
/// replays those frames, one addition each at the frame time they had, so its times come out bit for bit as if it
/// had been updated every frame.
/// </summary>
public sealed partial class Animator
{
    [NonSerialized] private bool _resting;
    [NonSerialized] private long _restedPasses;
    [NonSerialized] private float _restDelta;
    [NonSerialized] private int _restEpoch;

    /// <summary>True while the animator skips its Update and counts the frames instead.</summary>
    public bool IsResting => _resting;

    /// <summary>Changes each time a rest begins or ends, so a reader can tell that nothing moved since it looked.</summary>
    internal int RestEpoch => _restEpoch;

    /// <summary>
    /// Begins resting if this frame's Update has run and no layer can fire an event or take a transition while its
    /// values stay as they are; false when it has to go on updating.
    /// </summary>
    internal bool TryRest()
    {
        if (_resting)
        {
            return true;
        }

        if (!IsActiveAndEnabled || !_started || !EnsureRuntime())
        {
            return false;
        }

        var layers = _controller!.Layers;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].State is { } state && !Still(layers[i], state))
            {
                return false;
            }
        }

        _resting = true;
        _restEpoch++;
        _restedPasses = World.UpdatePassesReached(this);
        _restDelta = Time.DeltaTime;
        World.SetSkippingFrames(this, skipping: true);
        PauseFrameSteps();
        return true;
    }

    /// <summary>Replays the skipped frames and goes back to updating every frame.</summary>
    internal void StopResting()
    {
        if (!_resting)
        {
            return;
        }

        ReplaySkipped();
        _resting = false;
        _restEpoch++;
        World.SetSkippingFrames(this, skipping: false);
        ResumeFrameSteps();
    }

    protected internal override void OnDisable() => StopResting();

    // A new value may open a transition, so a resting animator goes back to updating first.
    private void SetValue(int index, bool value)
    {
        if (_values[index] != value)
        {
            StopResting();
            _values[index] = value;
        }
    }

    void ISkippedFrames.CatchUp(float deltaTime)
    {
        ReplaySkipped();
        _restDelta = deltaTime;
    }

    /// <summary>Adds each skipped frame's advance to every layer, in the same arithmetic as <see cref="Update"/>.</summary>
    private void ReplaySkipped()
    {
        var reached = World.UpdatePassesReached(this);
        var frames = reached - _restedPasses;
        if (frames <= 0)
        {
            return;
        }

        _restedPasses = reached;
        var frame = (double)_restDelta * _speed;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            var playback = layers[i];
            if (playback.State is not { } state)
            {
                continue;
            }

            var seconds = frame * state.Speed;
            var time = playback.Time;
            for (var n = 0L; n < frames; n++)
            {
                time += seconds;
            }

            playback.Time = time;
            playback.FireAtStart = false;
        }
    }

    /// <summary>Whether a state can go on for any time without an event or a transition, its values unchanged.</summary>
    private bool Still(AnimatorLayer layer, AnimatorState state)
    {
        if (state.Clip is { } clip && clip.EventArray.Length > 0)
        {
            return false;
        }

        return Blocked(layer.AnyStateTransitions, state) && Blocked(state.Transitions, null);
    }

    // Each transition waits on a value that is not what it asks for (one with neither a value nor an exit time never
    // fires, and neither does one from any state into the state playing, unless it may go to itself).
    private bool Blocked(IReadOnlyList<AnimatorTransition> transitions, AnimatorState? playing)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            var conditions = t.Conditions;
            if ((conditions.Count == 0 && t.ExitTime is null) || (t.Destination == playing && !t.CanTransitionToSelf))
            {
                continue;
            }

            var blocked = false;
            for (var c = 0; c < conditions.Count; c++)
            {
                if (_values[conditions[c].Parameter.Index] != conditions[c].Value)
                {
                    blocked = true;
                    break;
                }
            }

            if (!blocked)
            {
                return false;
            }
        }

        return true;
    }
}
