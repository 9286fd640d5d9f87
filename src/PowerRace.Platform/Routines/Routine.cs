using System.Collections;

namespace PowerRace.Platform.Routines;

/// <summary>Handle of a running routine: ask whether it still runs, or stop it.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        Seconds,
        EndOfFrame,
        Routine,
    }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal Routine? Awaited { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Owner._routines?.Remove(this);
    }
}
