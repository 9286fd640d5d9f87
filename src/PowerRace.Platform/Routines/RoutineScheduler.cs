using System.Collections;

namespace PowerRace.Platform.Routines;

/// <summary>
/// Runs the routines of one world. A routine's first step runs inside <see cref="Start"/>; later steps
/// resume in the frame's routine pass or at the end of the frame, as their waits say.
/// </summary>
public sealed class RoutineScheduler
{
    // Slack for game-time waits so a wait of a whole number of frames lands on that frame despite rounding.
    private const double TimeSlack = 1e-5;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private bool _inEndOfFrame;

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = body is StepRoutine steps ? Reuse(owner, steps) : new Routine(owner, body);
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Debug.LogWarning($"Routine not started: '{owner.GameObject?.Name}' is inactive or destroyed.", owner);
            routine.IsRunning = false;
            return routine;
        }

        _routines.Add(routine);
        routine.Listed = true;
        (owner._routines ??= []).Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// The handle a step routine runs on: its last one again once that run has ended and left the routine list
    /// (a run that ended this frame stays listed until the frame's end, so a restart then gets a new handle).
    /// </summary>
    private static Routine Reuse(Component owner, StepRoutine body)
    {
        if (body.IsRunning)
        {
            throw new InvalidOperationException($"The routine {body.GetType().Name} of '{owner.Name}' is already running.");
        }

        body.Reset();
        var last = body.Run;
        if (last is null || last.Listed || last.Owner != owner)
        {
            last = new Routine(owner, body);
            body.Run = last;
        }
        else
        {
            last.Restart();
        }

        return last;
    }

    public void StopAll(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner._routines is null)
        {
            return;
        }

        foreach (var r in owner._routines)
        {
            r.IsRunning = false;
        }

        owner._routines.Clear();
    }

    /// <summary>The frame's routine pass: resume routines whose frame, time or awaited routine has come.</summary>
    internal void ResumeFrame()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.PreciseTime;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            var due = r.Kind switch
            {
                Routine.WaitKind.Frame => frame >= r.ResumeFrame,
                Routine.WaitKind.Seconds => frame >= r.ResumeFrame && now + TimeSlack >= r.ResumeAt,
                Routine.WaitKind.Routine => r.Awaited is null || !r.Awaited.IsRunning,
                _ => false,
            };
            if (due)
            {
                Advance(r);
            }
        }
    }

    /// <summary>The end of the frame: resume routines that waited for it, then drop finished ones.</summary>
    internal void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        var frame = _world.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame && r.ResumeFrame <= frame)
            {
                Advance(r);
            }
        }

        _inEndOfFrame = false;
        _routines.RemoveAll(static r =>
        {
            if (r.IsRunning)
            {
                return false;
            }

            r.Listed = false;
            return true;
        });
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Debug.LogException(e, owner);
            more = false;
        }

        if (!r.IsRunning)
        {
            // Stopped from inside its own step.
            return;
        }

        if (!more)
        {
            Finish(r);
            return;
        }

        var frame = _world.Time.FrameCount;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeFrame = frame + 1;
                break;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeAt = _world.Time.PreciseTime + w.Seconds;
                r.ResumeFrame = frame + 1;
                break;
            case Routine awaited:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = awaited;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = Start(owner, nested);
                break;
            default:
                if (ReferenceEquals(r.Body.Current, Wait.EndOfFrame))
                {
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    r.ResumeFrame = _inEndOfFrame ? frame + 1 : frame;
                }
                else
                {
                    // NextFrame, or anything the scheduler does not know: wait one frame.
                    r.Kind = Routine.WaitKind.Frame;
                    r.ResumeFrame = frame + 1;
                }

                break;
        }
    }

    private static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Owner._routines?.Remove(r);
    }
}
