namespace PowerRace.Platform.Animation;

/// <summary>What a pose function knows of the moment it poses: time in the state, the state's clip, the figure's size.</summary>
/// <param name="Time">Seconds of clip time since the state began (counting loops).</param>
/// <param name="Length">Seconds of one pass of the state's clip; 0 when it has none.</param>
/// <param name="Looping">Whether the clip loops.</param>
/// <param name="HipHeight">Rest height of the hips above the rig's origin, for poses that sit or lie down.</param>
public readonly record struct PoseContext(double Time, float Length = 0f, bool Looping = false, float HipHeight = 0.9f)
{
    /// <summary>Where a repeating motion is in its cycle, 0 to 1: one cycle per pass of a looping clip, else one per <paramref name="defaultPeriod"/>.</summary>
    public float Cycle(float defaultPeriod)
    {
        var period = Looping && Length > 0f ? Length : defaultPeriod;
        var turns = Time / period;
        return (float)(turns - Math.Floor(turns));
    }

    /// <summary>How far through one pass of a one-off motion, 0 to 1: held at 1 after a non-looping clip ends, restarting each loop of a looping one.</summary>
    public float Pass(float defaultDuration)
    {
        var duration = Length > 0f ? Length : defaultDuration;
        var passes = Time / duration;
        return Looping ? (float)(passes - Math.Floor(passes)) : (float)Math.Clamp(passes, 0, 1);
    }
}
