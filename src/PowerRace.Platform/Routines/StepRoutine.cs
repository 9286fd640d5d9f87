using System.Collections;

namespace PowerRace.Platform.Routines;

/// <summary>
/// A routine body that runs again and again without anything being made anew: its steps are numbered, each
/// one's code followed by what to wait for before the next. Started again once its last run has ended, it runs
/// from its first step on the same <see cref="Routine"/> handle, so a handle kept from the last run follows
/// the new one. A run that is still going cannot be started a second time: see <see cref="IsRunning"/>.
/// </summary>
/// <remarks>
/// Write a step routine where the same sequence plays many times in a race (a power's action, a figure's
/// cycle); an iterator method is simpler everywhere else.
/// </remarks>
public abstract class StepRoutine : IEnumerator
{
    private int _next;
    private readonly WaitForSeconds _seconds = new(0f);

    public object? Current { get; private set; }

    /// <summary>Whether a run of this body is under way (and so cannot be started again until it ends).</summary>
    public bool IsRunning => Run is { IsRunning: true };

    /// <summary>The handle of the latest run, reused by the next.</summary>
    internal Routine? Run { get; set; }

    /// <summary>Makes the handle of the first run now (while a scene is built), so that the first start allocates nothing either.</summary>
    public void PrepareFor(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Run is null || (Run.Owner != owner && !Run.IsRunning))
        {
            Run = Routine.Unstarted(owner, this);
        }

        owner._routines ??= new List<Routine>(4);
    }

    public bool MoveNext()
    {
        var step = _next++;
        var more = Step(step, out var wait);
        Current = more ? wait : null;
        return more;
    }

    /// <summary>Makes the next <see cref="MoveNext"/> run the first step again.</summary>
    public void Reset()
    {
        _next = 0;
        Current = null;
    }

    /// <summary>A wait of <paramref name="seconds"/>: this body's own, set anew each time (the scheduler reads it when it is yielded).</summary>
    protected WaitForSeconds Seconds(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A wait needs a number of seconds.");
        }

        _seconds.Seconds = seconds;
        return _seconds;
    }

    /// <summary>
    /// Runs step <paramref name="step"/> (0 first). Returns true with what to wait for before the next step, or
    /// false when this step was the last.
    /// </summary>
    protected abstract bool Step(int step, out object? wait);
}
