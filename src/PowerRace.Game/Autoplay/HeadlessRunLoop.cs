using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// The frame loop the automatic runs share: a headless host steps the world, frames and game seconds are
/// counted, and the run stops with an <see cref="InvalidOperationException"/> when a scene fails to build or
/// one scene outlasts its frame budget. What a run reads from each frame stays with the run.
/// </summary>
internal sealed class HeadlessRunLoop
{
    private readonly World _world;
    private readonly TimeProvider _wallClock;
    private readonly string _runName;
    private long _frames;
    private double _gameSeconds;
    private string? _loadFailure;
    private long _framesAtStart;
    private double _secondsAtStart;
    private long _wallStart;
    private long _framesInScene;
    private int _loads;

    /// <param name="runName">How the run is named in its stop messages ("automatic run").</param>
    public HeadlessRunLoop(World world, float frameTime, TimeProvider? wallClock, string runName)
    {
        _world = world;
        _wallClock = wallClock ?? TimeProvider.System;
        _runName = runName;
        Host = new HeadlessHost(world, frameTime);
    }

    public HeadlessHost Host { get; }

    /// <summary>Whether no scene has loaded since the last counted frame.</summary>
    public bool SameScene => _world.Scenes.LoadCount == _loads;

    /// <summary>Frames counted since <see cref="Begin"/>.</summary>
    public long Frames => _frames - _framesAtStart;

    /// <summary>Game seconds counted since <see cref="Begin"/>.</summary>
    public double GameSeconds => _gameSeconds - _secondsAtStart;

    /// <summary>Wall-clock seconds since <see cref="Begin"/>.</summary>
    public double WallSeconds => _wallClock.GetElapsedTime(_wallStart).TotalSeconds;

    /// <summary>
    /// Reports scene build failures from here on; the world's scenes raise them while the host steps.
    /// Called once the run's own systems are in place.
    /// </summary>
    public void WatchLoadFailures() =>
        _world.Scenes.SceneLoadFailed += (index, e) => _loadFailure = $"scene {index} failed to build: {e.Message}";

    /// <summary>Starts a stretch of play: loads the start scene if no scene is loaded, and marks the counters.</summary>
    public void Begin()
    {
        if (_world.Scenes.ActiveSceneIndex < 0 && _world.Scenes.PendingSceneIndex is null)
        {
            _world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        }

        _framesAtStart = _frames;
        _secondsAtStart = _gameSeconds;
        _wallStart = _wallClock.GetTimestamp();
        _framesInScene = 0;
        _loads = _world.Scenes.LoadCount;
    }

    /// <summary>Steps one frame and counts it.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or one scene lasted over <paramref name="maxFramesPerScene"/> frames.</exception>
    public void Step(int maxFramesPerScene)
    {
        Host.RunFrame();
        Count(maxFramesPerScene);
    }

    /// <summary>Counts a frame the host has just run; for a run that reads between the frame and its count.</summary>
    /// <exception cref="InvalidOperationException">A scene failed to build, or one scene lasted over <paramref name="maxFramesPerScene"/> frames.</exception>
    public void Count(int maxFramesPerScene)
    {
        _frames++;
        _gameSeconds += _world.Time.DeltaTime;
        if (_loadFailure is { } failure)
        {
            throw new InvalidOperationException($"The {_runName} stopped: {failure}");
        }

        _framesInScene = SameScene ? _framesInScene + 1 : 1;
        _loads = _world.Scenes.LoadCount;
        if (_framesInScene > maxFramesPerScene)
        {
            throw new InvalidOperationException(
                $"The {_runName} stopped: scene {_world.Scenes.ActiveSceneIndex} did not end within {maxFramesPerScene} frames.");
        }
    }
}
