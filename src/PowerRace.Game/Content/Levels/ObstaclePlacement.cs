namespace PowerRace.Game.Content.Levels;

/// <summary>An obstacle of a kind standing on the ground at (x, 0, z).</summary>
public sealed record ObstaclePlacement(ObstacleKind Kind, float X, float Z);
