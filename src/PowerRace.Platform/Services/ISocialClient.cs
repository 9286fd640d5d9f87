namespace PowerRace.Platform.Services;

/// <summary>
/// The social network's client SDK, login and sharing side (app events are <see cref="IAppEvents"/>). A world
/// has at most one, added as a system. Results come back only through the callbacks, on the game thread.
/// </summary>
public interface ISocialClient : IFrameSystem
{
    bool IsInitialized { get; }

    /// <summary>Whether a user is logged in now.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's token, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Readies the client; <paramref name="onInitComplete"/> runs when it is done (or has failed: ask <see cref="IsInitialized"/>).</summary>
    void Init(Action onInitComplete, Action<bool> onHideOrShow);

    /// <summary>Reports that the app was launched or brought back.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    void GraphRequest(string query, SocialGraphMethod method, Action<SocialGraphResult> callback);

    void ShareLink(string? contentUrl, string contentTitle, string contentDescription, string? photoUrl, Action<SocialShareResult> callback);
}
