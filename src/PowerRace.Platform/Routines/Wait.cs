namespace PowerRace.Platform.Routines;

/// <summary>
/// The waits a routine can yield. <c>null</c> also waits one frame; a <see cref="Routine"/> or a nested
/// enumerator waits until that routine ends. The two markers are immutable and shared, so yielding them allocates nothing.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame's routine pass.</summary>
    public static readonly object NextFrame = new WaitMarker("NextFrame");

    /// <summary>Resume at the end of this frame, after everything has updated and been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    private sealed class WaitMarker(string name)
    {
        public override string ToString() => name;
    }
}
