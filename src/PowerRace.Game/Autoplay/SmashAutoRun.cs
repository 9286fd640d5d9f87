using PowerRace.Game.Content.Scenes;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// Plays smash runs without a window: a headless host steps the world at a fixed frame time while the
/// <see cref="SmashAutoPlayer"/> enters the run and runs it again, and each run that ends becomes a
/// <see cref="SmashRunRecord"/>. The world must have the game's scenes registered; the start scene is loaded if
/// no scene is.
/// </summary>
public sealed class SmashAutoRun
{
    /// <summary>Frames a scene may last before the run gives up: well past the run's own time limit.</summary>
    public const int DefaultMaxFramesPerRun = 36_000;

    private readonly World _world;
    private readonly TimeProvider _wallClock;
    private readonly List<SmashRunRecord> _records = [];
    private SmashHeroController? _hero;
    private bool _recorded;
    private long _framesInRun;
    private long _frames;
    private double _gameSeconds;
    private string? _loadFailure;

    public SmashAutoRun(World world, SmashAutoPlayer? player = null, float frameTime = HeadlessHost.DefaultFrameTime, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _wallClock = wallClock ?? TimeProvider.System;
        Host = new HeadlessHost(world, frameTime);
        Player = player ?? new SmashAutoPlayer();
        world.AddSystem(Player);
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.Scenes.SceneLoadFailed += (index, e) => _loadFailure = $"scene {index} failed to build: {e.Message}";
    }

    public HeadlessHost Host { get; }

    public SmashAutoPlayer Player { get; }

    public int MaxFramesPerRun { get; init; } = DefaultMaxFramesPerRun;

    public IReadOnlyList<SmashRunRecord> Runs => _records;

    /// <summary>Plays until <paramref name="runs"/> more runs have ended; <paramref name="onRun"/> hears of each as it ends.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or a scene never ended.</exception>
    public SmashRunSummary Play(int runs, Action<SmashRunRecord>? onRun = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(runs);
        if (_world.Scenes.ActiveSceneIndex < 0 && _world.Scenes.PendingSceneIndex is null)
        {
            _world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        }

        var target = _records.Count + runs;
        var framesAtStart = _frames;
        var secondsAtStart = _gameSeconds;
        var wallStart = _wallClock.GetTimestamp();
        var framesInScene = 0L;
        var loads = _world.Scenes.LoadCount;
        while (_records.Count < target)
        {
            Host.RunFrame();
            _frames++;
            _gameSeconds += _world.Time.DeltaTime;
            if (_loadFailure is { } failure)
            {
                throw new InvalidOperationException($"The automatic smash run stopped: {failure}");
            }

            framesInScene = _world.Scenes.LoadCount == loads ? framesInScene + 1 : 1;
            loads = _world.Scenes.LoadCount;
            if (framesInScene > MaxFramesPerRun)
            {
                throw new InvalidOperationException(
                    $"The automatic smash run stopped: scene {_world.Scenes.ActiveSceneIndex} did not end within {MaxFramesPerRun} frames.");
            }

            if (_hero is { } hero && hero.IsAlive())
            {
                _framesInRun++;
                if (!_recorded && hero.Outcome is { } outcome)
                {
                    _recorded = true;
                    var record = new SmashRunRecord(_records.Count + 1, hero.Seconds, hero.Best, outcome, _framesInRun);
                    _records.Add(record);
                    onRun?.Invoke(record);
                }
            }
        }

        var wall = _wallClock.GetElapsedTime(wallStart).TotalSeconds;
        var played = _records.Skip(_records.Count - runs).ToList();
        return new SmashRunSummary(runs, played.Count(r => r.Outcome == SmashRun.Finished), played.Count > 0 ? played[^1].Best : null,
            _frames - framesAtStart, _gameSeconds - secondsAtStart, wall);
    }

    private void OnSceneLoaded(int index)
    {
        _hero = index == SmashRun.SceneIndex ? SmashAutoPlayer.Find<SmashHeroController>(_world) : null;
        _recorded = false;
        _framesInRun = 0;
    }
}
