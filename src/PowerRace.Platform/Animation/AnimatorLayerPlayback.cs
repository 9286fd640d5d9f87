namespace PowerRace.Platform.Animation;

/// <summary>What one layer of an animator is playing: its state and the seconds spent in it.</summary>
internal sealed class AnimatorLayerPlayback
{
    public AnimatorState? State;

    /// <summary>Seconds of clip time since the state was entered (counting loops); double, so long loops keep their precision.</summary>
    public double Time;

    /// <summary>Events exactly at <see cref="Time"/> still have to fire: the state was just entered there.</summary>
    public bool FireAtStart;

    /// <summary>Grows at each entry, so a pass of events that a receiver interrupted stops.</summary>
    public int Entries;

    public float NormalizedTime
    {
        get
        {
            var length = State?.Length ?? 0f;
            return length > 0f ? (float)(Time / length) : 1f;
        }
    }

    public void Enter(AnimatorState state, double time)
    {
        State = state;
        Time = time;
        FireAtStart = true;
        Entries++;
    }
}
