using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>A built race screen: what the heroes and the level scene point at.</summary>
public sealed record RaceHudParts
{
    /// <summary>The canvas; it carries the power buttons' cool-downs and the keys, and stays active all race.</summary>
    public required GameObject Root { get; init; }

    public required PowerSelection PowerSelection { get; init; }

    /// <summary>The holder of the five power buttons, which the heroes hide at the finish.</summary>
    public required GameObject ButtonHolder { get; init; }

    /// <summary>The power buttons by power index (LASER, ROCK, ICE, LAVA, FLASH).</summary>
    public required IReadOnlyList<Button> PowerButtons { get; init; }

    /// <summary>The cool-down masks by power index.</summary>
    public required IReadOnlyList<Image> Masks { get; init; }

    /// <summary>The finishing choice's prompt, inactive during the race.</summary>
    public required GameObject FinishText { get; init; }

    /// <summary>Inactive and at scale 0 until the level is won; it grows to scale 1.</summary>
    public required GameObject CompletePanel { get; init; }

    /// <summary>Inactive and at scale 0 until the level is lost; it grows to scale 1.</summary>
    public required GameObject FailedPanel { get; init; }

    public required Button NextButton { get; init; }

    public required Button RetryButton { get; init; }

    public required RaceHudProgress Progress { get; init; }

    public required RaceHudKeys Keys { get; init; }

    /// <summary>Lays the shown buttons out and marks the current power's.</summary>
    public required RaceHudButtonRow ButtonRow { get; init; }

    /// <summary>The first level's hint of which power beats the obstacle ahead; it reads the race once given its layout.</summary>
    public required PowerHint PowerHint { get; init; }

    /// <summary>
    /// Binds each power button to its selection operation on <paramref name="player"/> (<c>SelectLaserMan</c> and
    /// the others, by name), after whatever the buttons already run; a hero's current power is marked on the row.
    /// </summary>
    public void BindSelections(object player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player is SuperPowers hero)
        {
            ButtonRow.hero = hero;
        }

        if (player is PlayerController racer && Root.GetComponent<Audio.RaceSounds>() is { } sounds)
        {
            sounds.player = racer;
        }

        for (var power = 0; power < PowerButtons.Count; power++)
        {
            var entry = Array.Find(PowerSelection.powerButton, e => e.button == PowerButtons[power])
                ?? throw new InvalidOperationException($"Power button {PowerButtons[power].Name} has no entry in '{PowerSelection.Name}'.");
            (entry.onButtonPress ??= new EventList()).Add(player, RaceHud.SelectionOperation((SuperPowers.StartPower)power));
        }
    }
}
