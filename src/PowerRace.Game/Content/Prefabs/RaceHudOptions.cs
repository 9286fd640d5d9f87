namespace PowerRace.Game.Content.Prefabs;

/// <summary>How a level scene wants its race screen.</summary>
public sealed record RaceHudOptions
{
    public HeroColors PlayerColors { get; init; } = HeroColors.Player;

    public HeroColors RivalColors { get; init; } = HeroColors.Rival;

    /// <summary>Seconds a tapped power button stays locked.</summary>
    public float CooldownTime { get; init; } = 2f;

    /// <summary>
    /// How many of the two late buttons show from the start: 2 shows all five; 1 holds back LAVA; 0 also FLASH.
    /// FLASH and LAVA are the holder's children 0 and 1, which the finishing choice shows from the second and
    /// third level scene on, so a scene that holds them back during the race offers them as finishers there.
    /// </summary>
    public int LateButtonsShown { get; init; } = 2;
}
