namespace PowerRace.Platform.Routines;

/// <summary>Yield this from a routine to resume after that many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A wait needs a number of seconds.");
        }

        Seconds = seconds;
    }

    /// <summary>The length; a step routine sets its own wait's anew for each run (it is read when yielded).</summary>
    public float Seconds { get; internal set; }
}
