namespace PowerRace.Platform.Animation;

/// <summary>
/// A call that a clip makes at a time of its own: every component on the animator's object that has a
/// method named <see cref="FunctionName"/> gets it, each time playback passes <see cref="Time"/>.
/// The receiver takes no argument, or one string, float, int or <see cref="AnimationEvent"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
        : this(time, functionName, AnimationEventParameter.None, "", 0f, 0)
    {
    }

    public AnimationEvent(float time, string functionName, string parameter)
        : this(time, functionName, AnimationEventParameter.String, parameter ?? "", 0f, 0)
    {
    }

    public AnimationEvent(float time, string functionName, float parameter)
        : this(time, functionName, AnimationEventParameter.Float, "", parameter, 0)
    {
    }

    public AnimationEvent(float time, string functionName, int parameter)
        : this(time, functionName, AnimationEventParameter.Int, "", 0f, parameter)
    {
    }

    private AnimationEvent(float time, string functionName, AnimationEventParameter kind, string s, float f, int i)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "An animation event sits at a finite time of 0 or more.");
        }

        if (string.IsNullOrWhiteSpace(functionName))
        {
            throw new ArgumentException("An animation event needs the name of the method it calls.", nameof(functionName));
        }

        Time = time;
        FunctionName = functionName;
        ParameterKind = kind;
        StringParameter = s;
        FloatParameter = f;
        IntParameter = i;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventParameter ParameterKind { get; }

    public string StringParameter { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}s";
}
