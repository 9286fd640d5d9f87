using System.Numerics;

namespace PowerRace.Desktop.Replay;

/// <summary>What a recording started from, as far as it decides play: the seed, the screen and the stored level.</summary>
/// <param name="StoredLevel">The level number the store held when the game started (the next level to play), or null for none.</param>
internal sealed record RecordingHeader(int Format, string GameVersion, ulong Seed, Vector2 Screen, int? StoredLevel);
