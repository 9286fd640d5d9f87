using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.LevelFlow;

/// <summary>
/// What a gamepad's actions do, before the components' frame step: the five action buttons press the power
/// buttons in power order (as keys 1 to 5 do, the finisher to use at the finish); Confirm presses the default
/// button of what shows: play on the title, the panel's button (next level or retry), and at the finishing
/// choice the finisher of the hero's power, or the first one on offer when that power has none. Presses go
/// to the buttons as a tap would, so a locked or hidden button ignores them.
/// </summary>
public sealed class PadControl : IFrameSystem
{
    private int _seenLoads = -1;
    private LevelLayout? _layout;

    /// <summary>The world's pad control, added the first time it is asked for.</summary>
    public static PadControl Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<PadControl>() is { } existing)
        {
            return existing;
        }

        var control = new PadControl();
        world.AddSystem(control);
        return control;
    }

    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        var scenes = world.Scenes;
        if (!input.AnyPadButtonDown || scenes.PendingSceneIndex is not null)
        {
            return;
        }

        if (scenes.ActiveSceneIndex == GameScenes.StartSceneIndex)
        {
            if (input.GetActionDown(InputAction.Confirm))
            {
                Play(world);
            }

            return;
        }

        if (scenes.LoadCount != _seenLoads)
        {
            _seenLoads = scenes.LoadCount;
            _layout = AutoPlayer.FindLayout(world);
        }

        if (_layout is not { } layout || !layout.IsAlive())
        {
            return;
        }

        var buttons = layout.powerButtons;
        for (var i = 0; i < buttons.Length && i < 5; i++)
        {
            if (input.GetActionDown(InputAction.Action1 + i) && buttons[i].IsAlive())
            {
                buttons[i].Press();
            }
        }

        if (input.GetActionDown(InputAction.Confirm))
        {
            Confirm(layout);
        }
    }

    /// <summary>What a tap on the title does: the level scene of the next level to play.</summary>
    private static void Play(World world)
    {
        var scripts = FindStartScripts(world);
        if (scripts is null || GameManager.Find(world) is not { } game)
        {
            return;
        }

        var offset = LevelNumber.SceneOffset(game.currentLevel, scripts.numOfLevel);
        scripts.currentLevel = offset;
        world.Scenes.LoadScene(offset + 1);
    }

    private static StartScripts? FindStartScripts(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<StartScripts>() is { } scripts && scripts.IsAlive() && scripts.IsActiveAndEnabled)
            {
                return scripts;
            }
        }

        return null;
    }

    private static void Confirm(LevelLayout layout)
    {
        if (Shown(layout.completePanel) || Shown(layout.failedPanel))
        {
            var button = Shown(layout.completePanel) ? layout.nextButton : layout.retryButton;
            if (button.IsAlive())
            {
                button.Press();
            }

            return;
        }

        if (Shown(layout.finishText))
        {
            DefaultFinisher(layout)?.Press();
        }
    }

    /// <summary>The button of the hero's power when it has a finisher on offer, else the first finisher on offer.</summary>
    private static Button? DefaultFinisher(LevelLayout layout)
    {
        var buttons = layout.powerButtons;
        var own = layout.player.IsAlive() ? layout.player.currentBody : -1;
        if ((uint)own < (uint)buttons.Length && Offers(buttons[own], own))
        {
            return buttons[own];
        }

        for (var i = 0; i < buttons.Length; i++)
        {
            if (Offers(buttons[i], i))
            {
                return buttons[i];
            }
        }

        return null;
    }

    private static bool Offers(Button? button, int power) =>
        button.IsAlive() && button.IsActiveAndEnabled && button.Interactable && PlayerFinishers.Has((SuperPowers.StartPower)power);

    private static bool Shown(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;
}
