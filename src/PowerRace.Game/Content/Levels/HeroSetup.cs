namespace PowerRace.Game.Content.Levels;

/// <summary>Where a hero starts (its lane's x, at z = 0), its first power (index 0..4) and its speeds.</summary>
public sealed record HeroSetup(float X, int StartPower, float MovementSpeedNormal, float MovementSpeedSonic);
