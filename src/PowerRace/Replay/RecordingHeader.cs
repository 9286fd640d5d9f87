using System.Numerics;

namespace PowerRace.Desktop.Replay;

/// <summary>What a recording started from, as far as it decides play: the seed, the screen and the stored level.</summary>
/// <param name="StoredLevel">The level number the store held when the game started (the next level to play), or null for none.</param>
/// <param name="Policy">The automatic player's policy named in the level lines, or null where a person played.</param>
internal sealed record RecordingHeader(int Format, string GameVersion, ulong Seed, Vector2 Screen, int? StoredLevel, string? Policy = null);
