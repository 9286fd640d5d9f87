using PowerRace.Game.Content.Scenes;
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
    private readonly TimeProvider _wallClock;
    private readonly List<LevelRecord> _records = [];
    private readonly OfflineAppEvents? _events;
    private Current? _current;
    private long _frames;
    private double _gameSeconds;
    private string? _loadFailure;

    public AutoplayRun(World world, AutoPlayer? player = null, float frameTime = HeadlessHost.DefaultFrameTime, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _wallClock = wallClock ?? TimeProvider.System;
        Host = new HeadlessHost(world, frameTime);
        Player = player ?? new AutoPlayer();
        world.AddSystem(Player);

        // The events of each level are read back from the offline client, installed here unless the world has one.
        if (world.GetSystem<IAppEvents>() is null)
        {
            world.AddSystem(OfflineAppEvents.InFolder(world));
        }

        _events = world.GetSystem<OfflineAppEvents>();
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.Scenes.SceneLoadFailed += (index, e) => _loadFailure = $"scene {index} failed to build: {e.Message}";
    }

    public HeadlessHost Host { get; }

    public AutoPlayer Player { get; }

    public int MaxFramesPerLevel { get; init; } = DefaultMaxFramesPerLevel;

    public IReadOnlyList<LevelRecord> Levels => _records;

    /// <summary>Plays until <paramref name="levels"/> more levels have ended; <paramref name="onLevel"/> hears of each as it ends.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or a level or the start scene never ended.</exception>
    public RunSummary Play(int levels, Action<LevelRecord>? onLevel = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levels);
        if (_world.Scenes.ActiveSceneIndex < 0 && _world.Scenes.PendingSceneIndex is null)
        {
            _world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        }

        var target = _records.Count + levels;
        var framesAtStart = _frames;
        var secondsAtStart = _gameSeconds;
        var wallStart = _wallClock.GetTimestamp();
        var framesInScene = 0L;
        var loads = _world.Scenes.LoadCount;
        var racingFrames = 0L;
        var racingBytes = 0L;
        var firstRaceFrame = 0.0;
        while (_records.Count < target)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (_world.Scenes.LoadCount == loads && _world.Scenes.ActiveSceneIndex >= 1)
            {
                racingFrames++;
                racingBytes += allocated;
                if (racingFrames == 1)
                {
                    firstRaceFrame = _wallClock.GetElapsedTime(wallStart).TotalSeconds;
                }
            }

            _frames++;
            _gameSeconds += _world.Time.DeltaTime;
            if (_loadFailure is { } failure)
            {
                throw new InvalidOperationException($"The automatic run stopped: {failure}");
            }

            framesInScene = _world.Scenes.LoadCount == loads ? framesInScene + 1 : 1;
            loads = _world.Scenes.LoadCount;
            if (framesInScene > MaxFramesPerLevel)
            {
                throw new InvalidOperationException(
                    $"The automatic run stopped: scene {_world.Scenes.ActiveSceneIndex} did not end within {MaxFramesPerLevel} frames.");
            }

            if (_current is { } level && AfterFrame(level) is { } record)
            {
                _records.Add(record);
                onLevel?.Invoke(record);
            }
        }

        var wall = _wallClock.GetElapsedTime(wallStart).TotalSeconds;
        var played = _records.Skip(_records.Count - levels).ToList();
        return new RunSummary(levels, played.Count(r => r.Winner == Winners.Player), _frames - framesAtStart, _gameSeconds - secondsAtStart, wall)
        {
            RacingFrames = racingFrames,
            RacingBytes = racingBytes,
            SecondsToFirstRaceFrame = firstRaceFrame,
        };
    }

    private void OnSceneLoaded(int index)
    {
        // An unfinished level left by a load that came from elsewhere is dropped, not counted.
        _current = index >= 1 ? new Current(index, _events?.Reported.Count ?? 0) : null;
    }

    private LevelRecord? AfterFrame(Current level)
    {
        level.Frames++;
        level.Seconds += _world.Time.DeltaTime;
        if (level.Frames == 1)
        {
            // The level start ran at the end of this first frame.
            level.Number = GameManager.Find(_world)?.currentLevel ?? 0;
        }

        if (_world.Scenes.PendingSceneIndex is null)
        {
            return null;
        }

        _current = null;
        var events = new List<string>();
        if (_events is not null)
        {
            var reported = _events.Reported;
            for (var i = level.EventsFrom; i < reported.Count; i++)
            {
                events.Add(reported[i].ToString());
            }
        }

        // The load was asked for in this frame, so the level's objects are still there to tell who won.
        return new LevelRecord(level.Number, level.Scene, RaceOutcome.Winner(_world), level.Seconds, level.Frames, events);
    }

    private sealed class Current(int scene, int eventsFrom)
    {
        public int Scene { get; } = scene;

        public int EventsFrom { get; } = eventsFrom;

        public int Number { get; set; }

        public long Frames { get; set; }

        public double Seconds { get; set; }
    }
}
