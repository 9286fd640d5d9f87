using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>
/// A social client whose answers a test sets: whether initialising works, who a login logs in, what each graph
/// request and the share answer. Callbacks run at once. It records what it was asked, in order.
/// </summary>
internal sealed class ScriptedSocialClient : ISocialClient
{
    public bool InitSucceeds { get; set; } = true;

    /// <summary>The token a login ends with; null: the login leaves nobody logged in.</summary>
    public SocialAccessToken? LoginGives { get; set; }

    public Dictionary<string, SocialGraphResult> GraphAnswers { get; } = new(StringComparer.Ordinal);

    public SocialShareResult ShareAnswer { get; set; } = new(false, null, null);

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; set; }

    public List<string> Requests { get; } = [];

    public List<IReadOnlyList<string>> Logins { get; } = [];

    public List<string?> Shares { get; } = [];

    public int Activations { get; private set; }

    public int Inits { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideOrShow)
    {
        Inits++;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        Logins.Add([.. permissions]);
        CurrentAccessToken = LoginGives;
        callback(new SocialLoginResult(LoginGives is null, null, LoginGives));
    }

    public void LogOut() => CurrentAccessToken = null;

    public void GraphRequest(string query, SocialGraphMethod method, Action<SocialGraphResult> callback)
    {
        Assert.Equal(SocialGraphMethod.Get, method);
        Requests.Add(query);
        callback(GraphAnswers.TryGetValue(query, out var answer) ? answer : SocialGraphResult.Failed("not scripted"));
    }

    public void ShareLink(string? contentUrl, string contentTitle, string contentDescription, string? photoUrl, Action<SocialShareResult> callback)
    {
        Assert.Equal(string.Empty, contentTitle);
        Assert.Equal(string.Empty, contentDescription);
        Assert.Null(photoUrl);
        Shares.Add(contentUrl);
        callback(ShareAnswer);
    }

    public static SocialGraphResult Entry(string key, string value) =>
        new(null, new Dictionary<string, object>(StringComparer.Ordinal) { [key] = value });

    /// <summary>Answers for the three requests of a logged-in player called <paramref name="name"/>.</summary>
    public void AnswerAs(string name, string email)
    {
        GraphAnswers["/me?fields=name"] = Entry("name", name);
        GraphAnswers["/me?fields=email"] = Entry("email", email);
        GraphAnswers["me/picture?type=square&height=128&width=128"] = new SocialGraphResult(null, null, AvatarPainter.Paint(name));
    }
}
