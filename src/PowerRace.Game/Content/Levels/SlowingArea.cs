namespace PowerRace.Game.Content.Levels;

/// <summary>A slowing area: a hero inside it runs at half its normal speed. Centred on (x, z).</summary>
public sealed record SlowingArea(float X, float Z, float Width, float Length);
