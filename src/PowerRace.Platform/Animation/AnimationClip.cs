namespace PowerRace.Platform.Animation;

/// <summary>
/// A named stretch of animation: its length, whether it loops, and the events it calls along the way.
/// Clips are assets: immutable, and shared by every controller state and animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Below this length a clip cannot loop: a frame would pass through too many of its loops.</summary>
    public const float MinimumLoopLength = 1e-3f;

    private readonly AnimationEvent[] _events;

    public AnimationClip(string? name, float length, bool looping = false, IEnumerable<AnimationEvent>? events = null)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a finite time of 0 or more seconds.");
        }

        Name = name ?? "";
        Length = length;
        Looping = looping && length >= MinimumLoopLength;

        // Stable sort: events at the same time fire in the order they were given.
        _events = events is null ? [] : [.. events.OrderBy(e => e.Time)];
        foreach (var e in _events)
        {
            if (e.Time > length)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(events), e.Time, $"Event '{e.FunctionName}' at {e.Time} s lies past the end of clip '{Name}' ({length} s).");
            }
        }
    }

    /// <summary>The clip's name; empty for an unnamed clip.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Looping { get; }

    /// <summary>The clip's events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    public override string ToString() => $"{Name} ({Length:0.###} s{(Looping ? ", looping" : "")})";
}
