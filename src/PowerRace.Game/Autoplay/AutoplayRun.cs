using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// Plays levels without a window: a headless host steps the world at a fixed frame time while the
/// <see cref="AutoPlayer"/> taps and presses, and each level played becomes a <see cref="LevelRecord"/>.
/// The world must have the game's scenes registered; the run loads the start scene if none is loaded.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Frames a level may run before the run gives up on it (10 minutes at 60 frames a second).</summary>
    public const int DefaultMaxFramesPerLevel = 36_000;

    private readonly World _world;
    private readonly HeadlessRunLoop _loop;
    private readonly List<LevelRecord> _records = [];
    private readonly LevelTracker _tracker;

    public AutoplayRun(World world, AutoPlayer? player = null, float frameTime = HeadlessHost.DefaultFrameTime, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _loop = new HeadlessRunLoop(world, frameTime, wallClock, "automatic run");
        Player = player ?? new AutoPlayer();
        world.AddSystem(Player);

        // The events of each level are read back from the offline client, installed here unless the world has one.
        if (world.GetSystem<IAppEvents>() is null)
        {
            world.AddSystem(OfflineAppEvents.InFolder(world));
        }

        _tracker = new LevelTracker(world);
        _loop.WatchLoadFailures();
    }

    public HeadlessHost Host => _loop.Host;

    public AutoPlayer Player { get; }

    public int MaxFramesPerLevel { get; init; } = DefaultMaxFramesPerLevel;

    public IReadOnlyList<LevelRecord> Levels => _records;

    /// <summary>Hears of every frame once it has run, before a level that ended in it is reported (a recorder).</summary>
    public Action? FrameDone { get; set; }

    /// <summary>Plays until <paramref name="levels"/> more levels have ended; <paramref name="onLevel"/> hears of each as it ends.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or a level or the start scene never ended.</exception>
    public RunSummary Play(int levels, Action<LevelRecord>? onLevel = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levels);
        var target = _records.Count + levels;
        _loop.Begin();
        var racingFrames = 0L;
        var racingBytes = 0L;
        var firstRaceFrame = 0.0;
        while (_records.Count < target)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            _loop.Host.RunFrame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (_loop.SameScene && _world.Scenes.ActiveSceneIndex >= 1)
            {
                racingFrames++;
                racingBytes += allocated;
                if (racingFrames == 1)
                {
                    firstRaceFrame = _loop.WallSeconds;
                }
            }

            // A recorder's writing is not the game's: it hears of the frame after the frame's bytes are counted.
            FrameDone?.Invoke();
            _loop.Count(MaxFramesPerLevel);

            if (_tracker.AfterFrame() is { } record)
            {
                _records.Add(record);
                onLevel?.Invoke(record);
            }
        }

        var wall = _loop.WallSeconds;
        var played = _records.Skip(_records.Count - levels).ToList();
        return new RunSummary(levels, played.Count(r => r.Winner == Winners.Player), _loop.Frames, _loop.GameSeconds, wall)
        {
            RacingFrames = racingFrames,
            RacingBytes = racingBytes,
            SecondsToFirstRaceFrame = firstRaceFrame,
        };
    }
}
