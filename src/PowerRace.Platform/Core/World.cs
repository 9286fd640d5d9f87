using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Scenes;
using PowerRace.Platform.Storage;
using PowerRace.Platform.Tweens;

namespace PowerRace.Platform;

/// <summary>
/// One running game: its objects, clock, random source, physics, scenes, settings, tweens and routines.
/// Hosts drive it one frame at a time with <see cref="RunFrame"/>; two worlds never share state.
/// Disposing it frees the physics world and deletes the data folder if the world made that folder itself.
/// </summary>
public sealed partial class World : IDisposable
{
    private const ulong CosmeticSeedMix = 0xC0551E7CA11ED5EEUL;

    private readonly List<GameObject> _objects = [];
    private readonly UpdateList _updaters = new(late: false);
    private readonly UpdateList _lateUpdaters = new(late: true);

    // Every canvas, so the UI need not look through all objects each time it walks its screens.
    private readonly List<UI.Canvas> _canvases = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<IFrameSystem> _systems = [];

    // Components resting on a count of skipped frames; they replay those frames with the frame time they were
    // skipped at, so they are brought up to date whenever the frame time changes.
    private readonly List<ISkippedFrames> _skipping = new(256);
    private int _lastDeltaBits;
    private readonly bool _ownsDataFolder;
    private long _registered;
    private long _componentsAdded;
    private int _buildDepth;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "powerrace-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Time = new Clock { FixedDeltaTime = options.FixedDeltaTime };
        Random = new GameRandom(options.Seed);
        CosmeticRandom = new GameRandom(options.Seed ^ CosmeticSeedMix);
        Debug = new Debug(() => Time.PreciseTime);
        foreach (var sink in options.LogSinks)
        {
            Debug.AddSink(sink);
        }

        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this, options.MaxPhysicsStepsPerFrame);
        Settings = new SettingsStore(Path.Combine(DataFolder, "settings.json"), Debug);
    }

    public string DataFolder { get; }

    public Clock Time { get; }

    public GameRandom Random { get; }

    /// <summary>
    /// A second seeded source for draws that only change how things look (a spectator's size, its cheer), so
    /// dressing a scene never shifts the numbers the race draws from <see cref="Random"/>.
    /// </summary>
    public GameRandom CosmeticRandom { get; }

    public Debug Debug { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Counts up whenever any transform's world pose may have changed; the physics sync skips when it has not.</summary>
    internal long PoseChanges { get; private set; }

    public SettingsStore Settings { get; }

    /// <summary>Where sound cues go; silent unless the host gives the world a sound device.</summary>
    public Audio.ISoundCues Sound { get; set; } = new Audio.SilentSoundCues();

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems.Add(system);
    }

    internal void CountPoseChange() => PoseChanges++;

    internal void NotifySceneUnloaded()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            Guard(_systems[i], static (s, w) => s.OnSceneUnloaded(w));
        }
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// One frame: the clock and the input move on; a scene load asked for last frame is applied (the new
    /// scene's components get Awake and OnEnable); Start for components that have not started; the fixed
    /// physics steps, each with its contacts; the frame systems' BeforeUpdate (UI taps, the automatic player);
    /// Update; routines; tweens; LateUpdate; the frame systems' AfterLateUpdate; <paramref name="render"/>;
    /// then the end of the frame (end-of-frame routines, then destroys). Components update in creation order,
    /// systems in the order they were added; a component created during Update first updates next frame.
    /// </summary>
    public void RunFrame(float deltaTime, Action<World>? render = null)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts a finite, non-negative time.");
        }

        ObjectDisposedException.ThrowIf(_disposed, this);

        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        var deltaBits = BitConverter.SingleToInt32Bits(Time.DeltaTime);
        if (deltaBits != _lastDeltaBits)
        {
            _lastDeltaBits = deltaBits;
            for (var i = 0; i < _skipping.Count; i++)
            {
                _skipping[i].CatchUp(Time.DeltaTime);
            }
        }

        Scenes.ApplyPendingLoad();
        RunPendingStarts();
        Physics.Simulate(Time.DeltaTime);
        // By index: a system may be added from inside another system's step.
        for (var i = 0; i < _systems.Count; i++)
        {
            Guard(_systems[i], static (s, w) => s.BeforeUpdate(w));
        }

        _updaters.Run(this, _componentsAdded);
        Routines.ResumeFrame();
        Tweens.Advance(Time.DeltaTime);
        _lateUpdaters.Run(this, _componentsAdded);
        for (var i = 0; i < _systems.Count; i++)
        {
            Guard(_systems[i], static (s, w) => s.AfterLateUpdate(w));
        }

        render?.Invoke(this);
        Routines.ResumeEndOfFrame();
        ApplyDestroys();
    }

    /// <summary>
    /// Defers <c>Awake</c> and <c>OnEnable</c> of components added until the returned scope ends, so a
    /// builder can set their fields first (as scene loading and <c>Instantiate</c> do).
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Awake and OnEnable may add more components; they join the end of the list.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c._pending = false;
            RefreshEnabledState(c);

            // Built switched off (a pooled copy, a part shown later): its physics is made now, not when first enabled.
            if (!c._enabledAndActive && !c._destroyed)
            {
                Physics.Prepare(c);
            }
        }

        _pendingAwake.Clear();
        Physics.ReserveContacts();
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        return go;
    }

    /// <summary>Keeps <paramref name="obj"/> (its whole hierarchy) alive across scene loads, to the end of the run.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Root.GameObject._persistent = true;
    }

    /// <summary>The canvases of the world's objects, destroyed ones possibly among them until the next clean-up.</summary>
    internal List<UI.Canvas> Canvases => _canvases;

    internal void Register(GameObject go)
    {
        go._sceneIndex = Scenes.ActiveSceneIndex;

        // Objects stay in the order they were made: the next place in line says where one stands among them.
        go._registration = _registered++;
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        c._registration = _componentsAdded++;
        var type = c.GetType();
        c._overridesUpdate = CallbackTable.Overrides(type, nameof(Component.Update));
        c._overridesLateUpdate = CallbackTable.Overrides(type, nameof(Component.LateUpdate));
        if (c is UI.Canvas canvas)
        {
            _canvases.Add(canvas);
        }

        AddDrawable(c);

        if (_buildDepth > 0)
        {
            c._pending = true;
            _pendingAwake.Add(c);
        }
        else
        {
            RefreshEnabledState(c);
        }
    }

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshEnabledState(Component c)
    {
        if (c._destroyed || c._pending || c is Transform)
        {
            return;
        }

        var go = c.GameObject;
        if (go._activeInHierarchy && !c._awoken)
        {
            c._awoken = true;
            Guard(c, static x => x.Awake());
        }

        var wanted = c.Enabled && go._activeInHierarchy && !go._destroyed && !c._destroyed;
        if (wanted == c._enabledAndActive)
        {
            return;
        }

        c._enabledAndActive = wanted;
        RefreshDispatch(c);
        if (wanted)
        {
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _pendingStart.Add(c);
            }

            Guard(c, static x => x.OnEnable());
        }
        else
        {
            Guard(c, static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes activity below <paramref name="go"/> after its own flag or its parent changed.</summary>
    internal void RefreshActivity(GameObject go)
    {
        var parent = go.Transform.Parent;
        var active = go._activeSelf && !go._destroyed && (parent is null || parent.GameObject._activeInHierarchy);
        if (active == go._activeInHierarchy)
        {
            return;
        }

        go._activeInHierarchy = active;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!active)
            {
                Routines.StopAll(c);
            }

            RefreshEnabledState(c);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivity(children[i].GameObject);
        }
    }

    private void RunPendingStarts()
    {
        // Start may create components that also need their Start before their first Update.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c._startQueued = false;
            if (c._destroyed || c._started || !c._enabledAndActive)
            {
                continue;
            }

            c._started = true;
            Guard(c, static x => x.Start());
        }

        _pendingStart.Clear();
    }

    /// <summary>Lists or unlists a component for the frame's Update and LateUpdate after its state changed.</summary>
    internal void RefreshDispatch(Component c)
    {
        var called = c._enabledAndActive && !c._destroyed && !c._stepsPaused;
        if (c._overridesUpdate)
        {
            _updaters.Set(c, called);
        }

        if (c._overridesLateUpdate)
        {
            _lateUpdaters.Set(c, called);
        }
    }

    /// <summary>Starts or stops telling <paramref name="c"/> of a change of frame time while it skips frames.</summary>
    internal void SetSkippingFrames(ISkippedFrames c, bool skipping)
    {
        if (skipping)
        {
            _skipping.Add(c);
        }
        else
        {
            _skipping.Remove(c);
        }
    }

    /// <summary>
    /// How many frames' Update passes have reached <paramref name="c"/>'s place so far, counting the one under way
    /// only once it has passed that place: what a component that catches up on skipped frames has to reach.
    /// </summary>
    internal long UpdatePassesReached(Component c)
    {
        var passes = _updaters.Passes;
        return _updaters.Running && !_updaters.HasPassed(c) ? passes - 1 : passes;
    }

    internal void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Debug.LogException(e, c);
        }
    }

    private void Guard(IFrameSystem system, Action<IFrameSystem, World> call)
    {
        try
        {
            call(system, this);
        }
        catch (Exception e)
        {
            Debug.LogException(e, system.GetType().Name);
        }
    }

    /// <summary>A convenience for builders: a root object at a world position.</summary>
    public GameObject CreateObject(string name, Vector3 position)
    {
        var go = CreateObject(name);
        go.Transform.Position = position;
        return go;
    }

    public sealed class BuildScope(World world) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                world.EndBuild();
            }
        }
    }
}
