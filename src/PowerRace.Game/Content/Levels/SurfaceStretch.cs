namespace PowerRace.Game.Content.Levels;

/// <summary>A stretch of water or sand across the whole track, centred on <see cref="Z"/>.</summary>
public sealed record SurfaceStretch(float Z, float Length);
