/*
 * Holds one layer's states and any-state transitions, which animators read while each keeps its
 * own playback. States and the default state go through checks that keep them within this layer,
 * then raise the controller's version. An animator compares that version on its next use and
 * enters the default state in a layer where it has none playing.
 */
namespace PowerRace.Platform.Animation;

/// <summary>One layer of a controller: its states, the state it starts in, and transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyStateTransitions = [];
    private AnimatorState? _defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>
    /// Equals the layer's position in the controller's list, since layers are only appended there.
    /// </summary>
    public int Index { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked before the current state's own, whatever that state is.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && value.Layer != this)
            {
                throw new ArgumentException($"State '{value.Name}' belongs to another layer.", nameof(value));
            }

            // Null is accepted, and the next state added then becomes the default. Animators
            // already playing a state here stay in it.
            _defaultState = value;
            Controller.Touch();
        }
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A state needs a name.", nameof(name));
        }

        // Names are unique per layer by ordinal comparison, so "Run" and "run" can coexist.
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, clip) { Speed = speed };
        _states.Add(state);
        _defaultState ??= state;
        Controller.Touch();
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        // The destination is entered in this layer's own playback, so it has to be one of this
        // layer's states.
        if (destination.Layer != this)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another layer.", nameof(destination));
        }

        var t = new AnimatorTransition(this, destination);
        // Order is priority: the first transition able to fire wins the frame.
        _anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
