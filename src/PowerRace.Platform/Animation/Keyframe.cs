namespace PowerRace.Platform.Animation;

/// <summary>A point of an <see cref="AnimationCurve"/>: a value at a time, and how the curve passes through it.</summary>
public readonly record struct Keyframe
{
    public Keyframe(float time, float value, TangentMode mode = TangentMode.Smooth)
        : this(time, value, 0f, 0f, mode)
    {
    }

    /// <summary>A key with its own slopes (value per unit of time) on the way in and out.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, TangentMode.Free)
    {
    }

    private Keyframe(float time, float value, float inTangent, float outTangent, TangentMode mode)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value) || !float.IsFinite(inTangent) || !float.IsFinite(outTangent))
        {
            throw new ArgumentException($"A curve key needs finite numbers (time {time}, value {value}, tangents {inTangent}/{outTangent}).");
        }

        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown tangent mode.");
        }

        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        Mode = mode;
    }

    public float Time { get; }

    public float Value { get; }

    /// <summary>Slope arriving at the key; used when <see cref="Mode"/> is <see cref="TangentMode.Free"/>.</summary>
    public float InTangent { get; }

    /// <summary>Slope leaving the key; used when <see cref="Mode"/> is <see cref="TangentMode.Free"/>.</summary>
    public float OutTangent { get; }

    public TangentMode Mode { get; }
}
