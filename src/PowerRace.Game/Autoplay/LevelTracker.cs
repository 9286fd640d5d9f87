using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// Turns each level played in a world into a <see cref="LevelRecord"/> as it ends, whoever plays it and
/// whatever steps the world: call <see cref="AfterFrame"/> once after every frame. The events come from the
/// world's offline app-event client, found when a level starts (the start scene may install it).
/// </summary>
public sealed class LevelTracker
{
    private readonly World _world;
    private OfflineAppEvents? _events;
    private Current? _current;

    public LevelTracker(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// The automatic player's policy named in each record (a replay sets the one it was recorded with); when
    /// unset, that of the world's automatic player, and none for a person's play.
    /// </summary>
    public string? Policy { get; set; }

    /// <summary>The record of the level that ended in the frame just run, or null.</summary>
    public LevelRecord? AfterFrame()
    {
        if (_current is not { } level)
        {
            return null;
        }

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
        var policy = Policy ?? (_world.GetSystem<AutoPlayer>() is { } player ? AutoplayPolicies.Name(player.Policy) : null);
        return new LevelRecord(level.Number, level.Scene, RaceOutcome.Winner(_world), level.Seconds, level.Frames, events, policy);
    }

    private void OnSceneLoaded(int index)
    {
        _events ??= _world.GetSystem<OfflineAppEvents>();

        // An unfinished level left by a load that came from elsewhere is dropped, not counted.
        _current = index >= 1 ? new Current(index, _events?.Reported.Count ?? 0) : null;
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
