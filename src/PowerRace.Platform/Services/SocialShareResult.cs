namespace PowerRace.Platform.Services;

/// <summary>What a share came to: cancelled, failed with an error text, or shared (with the post's id when the network made a post).</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId);
