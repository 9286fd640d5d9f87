namespace PowerRace.Platform.Services;

/// <summary>
/// The logged-in user's access token: the token text, the user's id and the permissions granted, in the
/// order the network lists them. The token text is a secret: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions)
{
    public override string ToString() => $"access token of user {UserId} ({string.Join(", ", Permissions)})";
}
