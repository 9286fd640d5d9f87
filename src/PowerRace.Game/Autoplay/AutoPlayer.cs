using System.Numerics;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// The automatic player's choices, made each frame before the components' frame steps as a player's input
/// would be: it taps once in the start scene, and in a level scene it presses next level
/// <see cref="NextLevelDelay"/> seconds of game time after the level started.
/// </summary>
public sealed class AutoPlayer : IFrameSystem
{
    private int _seenLoads = -1;
    private double _sceneStart;
    private bool _actedInScene;

    /// <summary>Game seconds between a level's start and the press on next level.</summary>
    public double NextLevelDelay { get; init; } = 1.0;

    /// <summary>Where the start tap lands, in screen pixels.</summary>
    public Vector2 TapPosition { get; init; } = new(640f, 360f);

    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        if (scenes.LoadCount != _seenLoads)
        {
            // A new scene began this frame; its level starts at the end of this frame.
            _seenLoads = scenes.LoadCount;
            _sceneStart = world.Time.PreciseTime;
            _actedInScene = false;
        }

        if (_actedInScene || scenes.PendingSceneIndex is not null)
        {
            return;
        }

        if (scenes.ActiveSceneIndex == GameScenes.StartSceneIndex)
        {
            world.Input.QueuePrimaryPress(TapPosition);
            _actedInScene = true;
        }
        else if (world.Time.PreciseTime - _sceneStart >= NextLevelDelay - 1e-6 && FindUiManager(world) is { } ui)
        {
            ui.NextLevel();
            _actedInScene = true;
        }
    }

    private static UIManager? FindUiManager(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].ActiveInHierarchy && objects[i].GetComponent<UIManager>() is { } ui && ui.IsAlive())
            {
                return ui;
            }
        }

        return null;
    }
}
