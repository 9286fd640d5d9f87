namespace PowerRace.Platform.Scenes;

/// <summary>
/// The scenes of the build, by index. A load asked for during a frame is applied at the start of the
/// next one: the old scene's objects are destroyed (not those kept across loads) and the new one is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly SortedDictionary<int, SceneDefinition> _scenes = [];
    private int? _pending;

    internal SceneManager(World world)
    {
        _world = world;
    }

    /// <summary>Build index of the scene in play; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => _scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";

    /// <summary>Build index of the load asked for this frame, if any.</summary>
    public int? PendingSceneIndex => _pending;

    public int SceneCount => _scenes.Count;

    /// <summary>Number of scenes built so far in this run.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised when a scene's builder failed; the half-built objects are gone again.</summary>
    public event Action<int, Exception>? SceneLoadFailed;

    public void Register(int buildIndex, string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indexes start at 0.");
        }

        if (!_scenes.TryAdd(buildIndex, new SceneDefinition(buildIndex, name, build)))
        {
            throw new InvalidOperationException($"Build index {buildIndex} already holds scene '{_scenes[buildIndex].Name}'.");
        }
    }

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame. The last request of a frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}.");
        }

        _pending = buildIndex;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not int index)
        {
            return;
        }

        _pending = null;
        var scene = _scenes[index];
        _world.DestroySceneObjects();
        _world.NotifySceneUnloaded();
        ActiveSceneIndex = index;
        LoadCount++;

        var scope = _world.BeginBuild();
        try
        {
            scene.Build(_world);
        }
        catch (Exception e)
        {
            // Nothing of a half-built scene may run: drop what the builder made before it failed.
            _world.Debug.LogError($"Scene {index} '{scene.Name}' failed to build: {e.Message}");
            _world.DestroySceneObjects();
            scope.Dispose();
            SceneLoadFailed?.Invoke(index, e);
            return;
        }

        scope.Dispose();
        SceneLoaded?.Invoke(index);
    }
}
