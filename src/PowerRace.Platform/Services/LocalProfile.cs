namespace PowerRace.Platform.Services;

/// <summary>The player's local profile: a name and an e-mail address, kept and shown as plain text.</summary>
public sealed record LocalProfile(string Name, string Email);
