namespace PowerRace.Platform.Animation;

/// <summary>A state of a controller layer: a name, the clip it plays, its own speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];
    private float _speed = 1f;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The clip; null for an empty state, which lasts no time and calls no events.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of one pass of the clip (0 for an empty state).</summary>
    public float Length => Clip?.Length ?? 0f;

    public bool Looping => Clip?.Looping ?? false;

    /// <summary>Multiplier of playback speed in this state.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed is a finite value of 0 or more.");
            }

            _speed = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another layer than '{Name}'.", nameof(destination));
        }

        var t = new AnimatorTransition(Layer, destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
