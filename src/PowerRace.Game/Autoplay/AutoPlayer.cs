using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// The automatic player. Each frame, before the components' frame steps, it does what a player's hand would:
/// a tap in the start scene; in a level, power buttons during the race, a finisher at the finishing choice and
/// the panel's button once the panel has grown in. It presses only buttons that are on screen and not cooling
/// down, through the UI, so the buttons' own rules hold.
/// </summary>
/// <remarks>
/// The race follows its <see cref="Policy"/>. The fitting one looks along the player's lane: with no obstacle
/// within <see cref="FreeStretch"/> it asks for the power that suits open track (the speed burst); otherwise for
/// a power that defeats the next obstacle (<see cref="PowerMatchups"/>), the first of them on offer. The wrong one
/// plays the same way but asks for the first power on offer that does not defeat the next obstacle (nothing when
/// every power does). The burst one only ever asks for the speed burst, and the none one for no power at all.
/// Each waits while a power change is under way and never presses for the power the hero has.
/// </remarks>
public sealed class AutoPlayer : IFrameSystem
{
    // The powers with a finisher, in index order: the order the choice rotates through them.
    private static readonly SuperPowers.StartPower[] Finishers = FinisherPowers();

    // What to ask for on open track.
    private static readonly SuperPowers.StartPower OpenTrackPower = PowerTable.OpenTrack.Index;

    private readonly List<SuperPowers.StartPower> _offered = [];
    private int _seenLoads = -1;
    private bool _tapped;
    private LevelLayout? _layout;
    private double? _panelSince;
    private double? _choiceSince;

    /// <summary>Where the start tap lands, in screen pixels.</summary>
    public Vector2 TapPosition { get; init; } = new(640f, 360f);

    /// <summary>
    /// Game seconds between an end-of-level panel showing and the press on its button (next level or retry); the
    /// panels grow in over a second. Infinite: the player stays on the first level it reaches.
    /// </summary>
    public double NextLevelDelay { get; init; } = 1.0;

    /// <summary>Game seconds the finishing choice is on screen before a finisher is picked.</summary>
    public double ChoiceDelay { get; init; } = 0.5;

    /// <summary>An obstacle farther ahead than this leaves room for a speed burst.</summary>
    public float FreeStretch { get; init; } = 20f;

    /// <summary>How far to either side of the hero an obstacle stands in its way.</summary>
    public float LaneHalfWidth { get; init; } = 1.8f;

    /// <summary>How the race's powers are picked; it may change between frames.</summary>
    public AutoplayPolicy Policy { get; set; } = AutoplayPolicy.Fitting;

    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        if (scenes.LoadCount != _seenLoads)
        {
            _seenLoads = scenes.LoadCount;
            _tapped = false;
            _layout = null;
            _panelSince = null;
            _choiceSince = null;
        }

        if (scenes.PendingSceneIndex is not null)
        {
            return;
        }

        if (scenes.ActiveSceneIndex == GameScenes.StartSceneIndex)
        {
            if (!_tapped)
            {
                world.Input.QueuePrimaryPress(TapPosition);
                _tapped = true;
            }

            return;
        }

        _layout ??= FindLayout(world);
        if (_layout is { player: { } player } layout && player.IsAlive())
        {
            Play(world, layout, player);
        }
    }

    /// <summary>The level layout of the running level scene, or null outside one.</summary>
    internal static LevelLayout? FindLayout(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<LevelLayout>() is { } layout && layout.IsAlive())
            {
                return layout;
            }
        }

        return null;
    }

    private void Play(World world, LevelLayout layout, PlayerController player)
    {
        var now = world.Time.PreciseTime;
        if (Shown(layout.failedPanel) || Shown(layout.completePanel))
        {
            _panelSince ??= now;
            if (now - _panelSince.Value >= NextLevelDelay - 1e-6)
            {
                Press(world, Shown(layout.failedPanel) ? layout.retryButton : layout.nextButton);
            }

            return;
        }

        if (Shown(layout.finishText))
        {
            _choiceSince ??= now;
            if (now - _choiceSince.Value >= ChoiceDelay - 1e-6)
            {
                ChooseFinisher(world, layout);
            }

            return;
        }

        if (!player.gameEnded && player.IsActiveAndEnabled && !player.pauseAction)
        {
            Race(world, layout, player);
        }
    }

    private void Race(World world, LevelLayout layout, PlayerController player)
    {
        switch (Policy)
        {
            case AutoplayPolicy.None:
                return;
            case AutoplayPolicy.Burst:
                PressFor(world, layout, player, OpenTrackPower);
                return;
        }

        var (kind, distance) = ObstaclesAhead.Next(layout, player.Transform.Position, player.obstacleLayer, LaneHalfWidth);
        if (distance > FreeStretch)
        {
            PressFor(world, layout, player, OpenTrackPower);
            return;
        }

        if (Policy == AutoplayPolicy.Wrong)
        {
            PressWrong(world, layout, player, kind);
            return;
        }

        var fitting = PowerMatchups.Defeating(kind);
        var slowed = player.movementSpeed < player.movementSpeedNormal;
        for (var i = 0; i < fitting.Count; i++)
        {
            var power = fitting[i];
            if ((int)power == player.currentBody)
            {
                return;
            }

            // The headbutt's reach shrinks with the speed it is taken at: not while slowed.
            if (slowed && power == SuperPowers.StartPower.Rock)
            {
                continue;
            }

            if (PressFor(world, layout, player, power))
            {
                return;
            }
        }
    }

    /// <summary>The first power on offer, in index order, that leaves an obstacle of <paramref name="kind"/> standing.</summary>
    private static void PressWrong(World world, LevelLayout layout, PlayerController player, ObstacleKind kind)
    {
        if (PowerTable.Has(player.currentBody) && !PowerMatchups.Defeats((SuperPowers.StartPower)player.currentBody, kind))
        {
            return;
        }

        for (var i = 0; i < PowerTable.Count; i++)
        {
            var power = PowerTable.At(i).Index;
            if (!PowerMatchups.Defeats(power, kind) && PressFor(world, layout, player, power))
            {
                return;
            }
        }
    }

    /// <summary>Presses the button of <paramref name="power"/> unless the hero has that power; false when it is not on offer.</summary>
    private static bool PressFor(World world, LevelLayout layout, PlayerController player, SuperPowers.StartPower power) =>
        (int)power != player.currentBody && Press(world, ButtonOf(layout, power));

    private void ChooseFinisher(World world, LevelLayout layout)
    {
        _offered.Clear();
        foreach (var power in Finishers)
        {
            if (ButtonOf(layout, power) is { } button && button.GameObject.ActiveInHierarchy)
            {
                _offered.Add(power);
            }
        }

        if (_offered.Count == 0)
        {
            return;
        }

        // A different finisher from level to level, among those the level offers.
        var level = GameManager.Find(world)?.currentLevel ?? 0;
        var pick = _offered[((level % _offered.Count) + _offered.Count) % _offered.Count];
        Press(world, ButtonOf(layout, pick));
    }

    private static SuperPowers.StartPower[] FinisherPowers()
    {
        var powers = new List<SuperPowers.StartPower>();
        for (var i = 0; i < PowerTable.Count; i++)
        {
            var power = PowerTable.At(i).Index;
            if (PlayerFinishers.Has(power))
            {
                powers.Add(power);
            }
        }

        return [.. powers];
    }

    private static Button? ButtonOf(LevelLayout layout, SuperPowers.StartPower power) =>
        (uint)power < (uint)layout.powerButtons.Length ? layout.powerButtons[(int)power] : null;

    /// <summary>Presses <paramref name="button"/> as a tap would; false when it is missing, hidden or locked.</summary>
    private static bool Press(World world, Button? button)
    {
        if (!button.IsAlive() || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        // Through the input, as an outside hand, so a recorder keeps the press.
        return world.Input.PressButton(button);
    }

    private static bool Shown(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;
}
