namespace PowerRace.Game.Autoplay;

/// <summary>
/// One level as the automatic player played it: its number, its scene, who won (null while no race can end),
/// its game time and frames, and the app events reported while it ran ("Level Start 4").
/// </summary>
public sealed record LevelRecord(int Level, int Scene, string? Winner, double GameSeconds, long Frames, IReadOnlyList<string> Events);
