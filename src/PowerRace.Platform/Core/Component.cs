using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;

namespace PowerRace.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order:
/// <c>Awake</c> once when the object is first active, <c>OnEnable</c> each time the component becomes
/// enabled on an active object, <c>Start</c> once before its first <c>Update</c>, then every frame
/// <c>Update</c> and <c>LateUpdate</c>; contacts arrive after each physics step; <c>OnDisable</c> when it
/// stops being enabled and active; <c>OnDestroy</c> when its object is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal int _index = -1;

    /// <summary>Where the component stands among its world's components in the order they were added (drawing and frame steps go by it).</summary>
    internal long _registration;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _pending;
    internal bool _enabledAndActive;
    internal bool _destroyed;
    internal bool _overridesUpdate;
    internal bool _overridesLateUpdate;
    internal bool _stepsPaused;
    internal bool _updateListed;
    internal bool _lateListed;
    internal List<Routine>? _routines;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public Clock Time => GameObject.World.Time;

    public GameRandom Random => GameObject.World.Random;

    public Debug Debug => GameObject.World.Debug;

    public InputState Input => GameObject.World.Input;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Whether the engine calls this component's frame steps. Disabling it keeps its routines running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.World.RefreshEnabledState(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledAndActive;

    /// <summary>
    /// True while the world leaves this component's <c>Update</c> and <c>LateUpdate</c> uncalled because it said it
    /// has nothing to do (<see cref="PauseFrameSteps"/>); everything else (contacts, routines, enabling) goes on.
    /// </summary>
    public bool FrameStepsPaused => _stepsPaused;

    /// <summary>
    /// Stops the world calling <c>Update</c> and <c>LateUpdate</c> until <see cref="ResumeFrameSteps"/>: for a
    /// component whose frame steps would do nothing until something it hears of happens. Idle components then cost
    /// a frame nothing, however many stand in the scene.
    /// </summary>
    protected internal void PauseFrameSteps()
    {
        if (!_stepsPaused)
        {
            _stepsPaused = true;
            GameObject?.World.RefreshDispatch(this);
        }
    }

    /// <summary>
    /// Pauses the frame steps (see <see cref="PauseFrameSteps"/>) until resumed, or until <paramref name="watched"/> or
    /// <paramref name="alsoWatched"/> moves (itself or through a parent) or its object changes layer: for a component
    /// that only follows or checks those. False, and nothing paused, when another component already waits on one of them.
    /// </summary>
    protected internal bool PauseFrameStepsUntilChanged(Transform watched, Transform? alsoWatched = null)
    {
        ArgumentNullException.ThrowIfNull(watched);
        if (!CanWatch(watched) || (alsoWatched is not null && !CanWatch(alsoWatched)))
        {
            return false;
        }

        Watch(watched);
        if (alsoWatched is not null)
        {
            Watch(alsoWatched);
        }

        PauseFrameSteps();
        return true;
    }

    private bool CanWatch(Transform t) => t._changeWatcher is null || ReferenceEquals(t._changeWatcher, this);

    // A stale transform says nothing of further moves until its pose is read again, so it is read now.
    private void Watch(Transform t)
    {
        _ = t.Position;
        t._changeWatcher = this;
    }

    /// <summary>
    /// Calls <c>Update</c> and <c>LateUpdate</c> again from the component's own place in the order: if this frame's
    /// pass has not reached that place yet, already this frame.
    /// </summary>
    protected internal void ResumeFrameSteps()
    {
        if (_stepsPaused)
        {
            _stepsPaused = false;
            GameObject?.World.RefreshDispatch(this);
        }
    }

    /// <summary>Runs before anything else, once, when the object is first active.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Called on the copy made by <c>Instantiate</c>, after its fields are copied and before its <c>Awake</c>.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine; its first step runs now, inside this call, up to its first wait.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    public override string ToString() => GameObject is null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";
}
