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

    /// <summary>Whether the scheduler's list still holds this handle (finished ones leave it at the end of the frame).</summary>
    internal bool Listed { get; set; }

    /// <summary>
    /// Which run of its body this handle is on: 1 for a routine's only run; a step routine's handle counts each
    /// run anew, so that whoever keeps it can tell a new run from the last one.
    /// </summary>
    public int RunNumber { get; private set; } = 1;

    /// <summary>A handle made ahead of its body's first run.</summary>
    internal static Routine Unstarted(Component owner, IEnumerator body) => new(owner, body) { IsRunning = false, RunNumber = 0 };

    /// <summary>Ready for a new run of the same step routine.</summary>
    internal void Restart()
    {
        RunNumber++;
        IsRunning = true;
        Kind = WaitKind.None;
        ResumeFrame = 0;
        ResumeAt = 0;
        Awaited = null;
    }

    public void Stop()
    {
        IsRunning = false;
        Owner._routines?.Remove(this);
    }
}
