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
    private readonly HeadlessRunLoop _loop;
    private readonly List<SmashRunRecord> _records = [];
    private readonly SmashRunTracker _tracker;

    public SmashAutoRun(World world, SmashAutoPlayer? player = null, float frameTime = HeadlessHost.DefaultFrameTime, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _loop = new HeadlessRunLoop(world, frameTime, wallClock, "automatic smash run");
        Player = player ?? new SmashAutoPlayer();
        world.AddSystem(Player);
        _tracker = new SmashRunTracker(world);
        _loop.WatchLoadFailures();
    }

    public HeadlessHost Host => _loop.Host;

    public SmashAutoPlayer Player { get; }

    public int MaxFramesPerRun { get; init; } = DefaultMaxFramesPerRun;

    public IReadOnlyList<SmashRunRecord> Runs => _records;

    /// <summary>Hears of every frame once it has run, before a run that ended in it is reported (a recorder).</summary>
    public Action? FrameDone { get; set; }

    /// <summary>Plays until <paramref name="runs"/> more runs have ended; <paramref name="onRun"/> hears of each as it ends.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or a scene never ended.</exception>
    public SmashRunSummary Play(int runs, Action<SmashRunRecord>? onRun = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(runs);
        var target = _records.Count + runs;
        _loop.Begin();
        while (_records.Count < target)
        {
            _loop.Step(MaxFramesPerRun);
            FrameDone?.Invoke();
            if (_tracker.AfterFrame() is { } record)
            {
                _records.Add(record);
                onRun?.Invoke(record);
            }
        }

        var wall = _loop.WallSeconds;
        var played = _records.Skip(_records.Count - runs).ToList();
        return new SmashRunSummary(runs, played.Count(r => r.Outcome == SmashRun.Finished), played.Count > 0 ? played[^1].Best : null,
            _loop.Frames, _loop.GameSeconds, wall);
    }
}
