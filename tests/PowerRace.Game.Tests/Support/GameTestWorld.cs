using com.brackenmoor.SDK;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;
using PowerRace.Platform.Storage;

namespace PowerRace.Game.Tests.Support;

/// <summary>
/// A world running the game's real scenes on a 60 fps headless host, with a captured log and a data folder
/// that outlives the world, so a second world on the same folder is a relaunch.
/// </summary>
internal sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(string dataFolder, ulong seed = 1, Action<World>? registerScenes = null)
    {
        DataFolder = dataFolder;
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = seed, DataFolder = dataFolder, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        (registerScenes ?? (w => GameScenes.Register(w)))(World);
    }

    public string DataFolder { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public GameManager Game => GameManager.Find(World) ?? throw new InvalidOperationException("No game state in this world.");

    public OfflineAppEvents Events => World.GetSystem<OfflineAppEvents>() ?? throw new InvalidOperationException("No offline client in this world.");

    /// <summary>The app events reported so far, as "Level Start 4".</summary>
    public IEnumerable<string> EventTexts => Events.Reported.Select(e => e.ToString());

    public int ActiveScene => World.Scenes.ActiveSceneIndex;

    /// <summary>What a relaunch would read from disk under "level" (null when absent).</summary>
    public int? StoredLevelOnDisk()
    {
        var store = SettingsStore.InFolder(DataFolder, new Debug());
        return store.HasKey(GameManager.LevelKey) ? store.GetInt(GameManager.LevelKey) : null;
    }

    public string? LevelLabel => Game.levelText?.Content;

    public UIManager Ui => Find<UIManager>() ?? throw new InvalidOperationException("No UIManager in the scene.");

    public GameTestWorld LaunchStartScene()
    {
        World.Scenes.LoadScene(GameScenes.StartSceneIndex);
        Host.RunFrame();
        return this;
    }

    /// <summary>A tap in the start scene, then the frame that builds the level scene and runs its level start.</summary>
    public void TapToPlay()
    {
        Host.Tap();
        Host.RunFrame();
        Host.RunFrame();
    }

    /// <summary>One frame to apply a load just asked for (by a button action) and run the new level's start.</summary>
    public void RunLoad() => Host.RunFrame();

    public T? Find<T>() where T : Component
    {
        foreach (var go in World.Objects)
        {
            if (go.GetComponent<T>() is { } found && found.IsAlive())
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>() where T : Component =>
        [.. World.Objects.Select(o => o.GetComponent<T>()).OfType<T>().Where(c => c.IsAlive())];

    public FacebookAnalyticsManager? Analytics => FacebookAnalyticsManager.Find(World);

    /// <summary>Frees the world; the data folder stays for a relaunch (its owner deletes it).</summary>
    public void Dispose() => World.Dispose();
}
