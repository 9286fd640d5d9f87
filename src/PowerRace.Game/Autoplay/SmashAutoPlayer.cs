using PowerRace.Game.Content.Scenes;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// The automatic player of the smash run: in the start scene it presses S, as a player would; in the smash run
/// the hero plays itself, and once the end panel has shown for <see cref="AgainDelay"/> game seconds it presses
/// RUN AGAIN through the UI.
/// </summary>
public sealed class SmashAutoPlayer : IFrameSystem
{
    private int _seenLoads = -1;
    private bool _pressed;
    private SmashRunHud? _hud;
    private double? _endSince;

    /// <summary>Game seconds between the end panel showing and the press on RUN AGAIN; infinite: stay on the first run's panel.</summary>
    public double AgainDelay { get; init; } = 1.0;

    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        if (scenes.LoadCount != _seenLoads)
        {
            _seenLoads = scenes.LoadCount;
            _pressed = false;
            _hud = null;
            _endSince = null;
        }

        if (scenes.PendingSceneIndex is not null)
        {
            return;
        }

        if (scenes.ActiveSceneIndex == GameScenes.StartSceneIndex)
        {
            if (!_pressed)
            {
                world.Input.QueueKeyDown(Key.S);
                _pressed = true;
            }

            return;
        }

        if (scenes.ActiveSceneIndex != SmashRun.SceneIndex)
        {
            return;
        }

        _hud ??= Find<SmashRunHud>(world);
        if (_hud is not { EndShown: true } hud || _pressed)
        {
            return;
        }

        var now = world.Time.PreciseTime;
        _endSince ??= now;
        if (now - _endSince.Value >= AgainDelay - 1e-6 && hud.againButton.IsAlive())
        {
            // Through the input, as the race's automatic player presses, so a recording hears of it.
            _pressed = world.Input.PressButton(hud.againButton);
        }
    }

    internal static T? Find<T>(World world) where T : Component
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<T>() is { } found && found.IsAlive())
            {
                return found;
            }
        }

        return null;
    }
}
