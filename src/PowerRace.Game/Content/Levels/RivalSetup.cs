namespace PowerRace.Game.Content.Levels;

/// <summary>The rival's start and the power indexes it picks from at random (repeats weight the pick).</summary>
public sealed record RivalSetup(HeroSetup Hero, IReadOnlyList<int> PowerId);
