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
    /// <param name="owner">The component the runs belong to: bodies and their handles are made for it at once.</param>
    /// <param name="prepared">How many bodies to make at once for <paramref name="owner"/>: as many as may run together.</param>
    public StepRoutinePool(Func<T> make, Component? owner = null, int prepared = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(prepared);
        _make = make;
        _owner = owner;
        for (var i = 0; owner is not null && i < prepared; i++)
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
