namespace PowerRace.Game.Autoplay;

/// <summary>
/// One level as the automatic player played it: its number, its scene, who won ("player" or "rival"; null for a
/// level left before its race ended), its game time and frames, and the app events reported while it ran
/// ("Level Start 4"), and the automatic player's policy ("fitting"; null where a person played).
/// </summary>
public sealed record LevelRecord(int Level, int Scene, string? Winner, double GameSeconds, long Frames, IReadOnlyList<string> Events, string? Policy = null);
