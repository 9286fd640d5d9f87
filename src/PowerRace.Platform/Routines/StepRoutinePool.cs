namespace PowerRace.Platform.Routines;

/// <summary>
/// The step routines of one kind that one owner runs, where runs may overlap: an idle body is run again, and a
/// new one is made only while every body made so far is running.
/// </summary>
public sealed class StepRoutinePool<T>
    where T : StepRoutine
{
    private readonly List<T> _bodies = [];
    private readonly Func<T> _make;
    private readonly Component? _owner;

    /// <param name="make">Makes a new body.</param>
    /// <param name="owner">The component the runs belong to: one body and its handle are made for it at once.</param>
    public StepRoutinePool(Func<T> make, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(make);
        _make = make;
        _owner = owner;
        if (owner is not null)
        {
            Add();
        }
    }

    /// <summary>Bodies made so far.</summary>
    public int Count => _bodies.Count;

    /// <summary>A body that is not running, made if there is none.</summary>
    public T Idle()
    {
        foreach (var body in _bodies)
        {
            if (!body.IsRunning)
            {
                return body;
            }
        }

        return Add();
    }

    private T Add()
    {
        var made = _make();
        if (_owner is not null)
        {
            made.PrepareFor(_owner);
        }

        _bodies.Add(made);
        return made;
    }
}
