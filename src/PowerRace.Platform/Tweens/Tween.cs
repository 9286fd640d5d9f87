namespace PowerRace.Platform.Tweens;

/// <summary>
/// One value moving from where it was to a target over a duration of game time.
/// <para>
/// The start value is read when the tween begins moving: at creation, or when its delay runs out if it
/// has one. A tween made during a frame (in Update, a routine or another tween's callback) gets its first
/// advance in the next frame, so it runs for exactly its duration of game time from the moment it was made,
/// like a routine's wait of the same length. Its last advance puts the value exactly on the target and then
/// runs the completion callbacks once.
/// </para>
/// <para>
/// When its owner (the transform, or the object given to <see cref="TweenRunner.To(Func{float}, Action{float}, float, float, object?)"/>)
/// is a destroyed object, the tween ends quietly: no write, no callback, no error. A callback that throws is
/// logged and ends nothing else.
/// </para>
/// </summary>
public abstract class Tween
{
    // Same slack as the routines' game-time waits, so a duration of whole frames ends on that frame.
    private const double TimeSlack = 1e-5;

    private readonly TweenRunner _runner;
    private Action? _onComplete;
    private List<Action>? _moreOnComplete;
    private double _elapsed;
    private bool _begun = true;
    private TweenState _state = TweenState.Running;

    private protected Tween(TweenRunner runner, float duration, object? owner)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite, non-negative time.");
        }

        _runner = runner;
        Duration = duration;
        Owner = owner;
    }

    private enum TweenState
    {
        Running,
        Completed,
        Killed,
    }

    /// <summary>Game seconds from the start value to the target (the delay not included).</summary>
    public float Duration { get; }

    /// <summary>Game seconds the tween waits before it begins moving.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>What the tween moves: a transform, a component, an object, or null when nobody owns it.</summary>
    public object? Owner { get; }

    /// <summary>Game seconds advanced so far, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>True from creation (delay included) until it completes, is killed or loses its owner.</summary>
    public bool IsActive => _state == TweenState.Running;

    /// <summary>True once the value has reached the target through the tween's end (or <c>Kill(true)</c>).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>The frame in which the tween was made; it first advances in the frame after.</summary>
    internal long CreatedFrame { get; set; }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes. A tween that has already ended never runs it.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_state != TweenState.Running)
        {
            return this;
        }

        // A list rather than a multicast delegate, so one callback that throws does not skip the others.
        if (_onComplete is null)
        {
            _onComplete = callback;
        }
        else
        {
            (_moreOnComplete ??= []).Add(callback);
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        Ease = ease;
        return this;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of game time before moving; the start value is then read when the wait
    /// ends. Only before the tween's first advance.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite, non-negative time.");
        }

        if (_elapsed > 0)
        {
            throw new InvalidOperationException("A tween's delay is set before it starts advancing.");
        }

        Delay = seconds;
        _begun = seconds == 0f;
        return this;
    }

    /// <summary>
    /// Stops the tween now. Without <paramref name="complete"/> the value stays where it is and no callback runs;
    /// with it the value jumps to the target and the completion callbacks run at once. Does nothing to a tween
    /// that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != TweenState.Running)
        {
            return;
        }

        if (!complete || !IsOwnerAlive())
        {
            _state = TweenState.Killed;
            return;
        }

        try
        {
            Finish();
        }
        catch (Exception e)
        {
            _runner.LogFault(e, this);
            _state = TweenState.Killed;
        }
    }

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (may leave [0, 1] for the back curves).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes exactly the target value.</summary>
    private protected abstract void ApplyEnd();

    /// <summary>Reads the start value when the tween is made.</summary>
    internal void CaptureAtCreation() => CaptureStart();

    /// <summary>One frame. Exceptions from reading or writing the target reach the runner, which logs them and ends the tween.</summary>
    internal void Advance(float deltaTime)
    {
        if (_state != TweenState.Running)
        {
            return;
        }

        if (!IsOwnerAlive())
        {
            _state = TweenState.Killed;
            return;
        }

        _elapsed += deltaTime;
        if (!_begun)
        {
            if (_elapsed + TimeSlack < Delay)
            {
                return;
            }

            _begun = true;
            CaptureStart();
        }

        var moving = _elapsed - Delay;
        if (moving + TimeSlack >= Duration)
        {
            Finish();
            return;
        }

        Apply(Easing.Evaluate(Ease, (float)(moving / Duration)));
    }

    /// <summary>Called by the runner when reading or writing the target threw: the tween ends without its callbacks.</summary>
    internal void EndAfterFault()
    {
        if (_state == TweenState.Running)
        {
            _state = TweenState.Killed;
        }
    }

    private void Finish()
    {
        ApplyEnd();
        _state = TweenState.Completed;
        var first = _onComplete;
        var more = _moreOnComplete;
        _onComplete = null;
        _moreOnComplete = null;
        if (first is null)
        {
            return;
        }

        RunCallback(first);
        if (more is null)
        {
            return;
        }

        for (var i = 0; i < more.Count; i++)
        {
            RunCallback(more[i]);
        }
    }

    private void RunCallback(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _runner.LogFault(e, this);
        }
    }

    private bool IsOwnerAlive() => Owner switch
    {
        GameObject go => go.IsAlive(),
        Component c => c.IsAlive(),
        _ => true,
    };
}
