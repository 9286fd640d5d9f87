namespace PowerRace.Platform.Services;

/// <summary>What a login came to: cancelled, failed with an error text, or the new access token.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, SocialAccessToken? AccessToken);
