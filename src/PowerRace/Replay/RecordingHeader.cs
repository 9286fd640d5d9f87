using System.Numerics;

namespace PowerRace.Desktop.Replay;

/// <summary>What a recording started from, as far as it decides play: the seed, the screen, the stored level and best smash time, the profile logged in, and the mode.</summary>
/// <param name="StoredLevel">The level number the store held when the game started (the next level to play), or null for none.</param>
/// <param name="Policy">The automatic player's policy named in the level lines, or null where a person played.</param>
/// <param name="Mode">What the automatic player played, which says what the recorded lines are; the race for a file without one.</param>
/// <param name="SmashBest">The best smash time the store held, in seconds, or null for none.</param>
/// <param name="Profile">The profile the game started logged in with, as its stand-in, or null for none.</param>
internal sealed record RecordingHeader(
    int Format, string GameVersion, ulong Seed, Vector2 Screen, int? StoredLevel, string? Policy = null, GameMode Mode = GameMode.Race,
    float? SmashBest = null, ProfileStandIn? Profile = null);
