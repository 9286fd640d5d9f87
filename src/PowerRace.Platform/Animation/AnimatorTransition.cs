namespace PowerRace.Platform.Animation;

/// <summary>
/// A switch to <see cref="Destination"/>, taken when all its conditions hold and, if it has an exit time,
/// the current state's normalised time has reached it. The switch is immediate (no cross-fade).
/// A transition with neither a condition nor an exit time is never taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];
    private float? _exitTime;

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState destination)
    {
        Layer = layer;
        Destination = destination;
    }

    public AnimatorLayer Layer { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>
    /// Normalised time of the current state (1 = one pass of its clip) from which the transition may be taken;
    /// null for none. On a looping state it counts across loops: 0.5 holds from the middle of the first pass on.
    /// </summary>
    public float? ExitTime
    {
        get => _exitTime;
        set
        {
            if (value is { } v && (!float.IsFinite(v) || v < 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), v, "An exit time is a finite normalised time of 0 or more.");
            }

            _exitTime = value;
        }
    }

    /// <summary>Whether an any-state transition may re-enter the state that is already playing (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds the condition that bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        var p = Layer.Controller.FindParameter(parameter)
            ?? throw new ArgumentException(
                $"Controller '{Layer.Controller.Name}' has no bool parameter '{parameter}'; declare it with AddBool first.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(p, value));
        return this;
    }

    /// <summary>Sets <see cref="ExitTime"/> and returns this transition, for chaining.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    internal bool CanFire(bool[] values, float normalizedTime)
    {
        if (_conditions.Count == 0 && _exitTime is null)
        {
            return false;
        }

        if (_exitTime is { } exit && normalizedTime < exit)
        {
            return false;
        }

        foreach (var c in _conditions)
        {
            if (values[c.Parameter.Index] != c.Value)
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString() => $"-> {Destination.Name}";
}
