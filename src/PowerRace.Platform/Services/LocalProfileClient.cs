/*
 * Answers login, graph and share requests from one locally held profile. The constructor reloads a
 * kept profile, Init opens the client and makes its token, and LogInWithReadPermissions and LogOut
 * then replace or clear it. Profile, user id and token are shared state: LogIn sets all three,
 * LogOut clears them and Answer reads them. Methods that take a callback only queue it through
 * Deliver, so nobody hears back until BeforeUpdate runs.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PowerRace.Platform.Services;

/// <summary>
/// The social client the desktop game runs with. No network is reachable, so it is a local profile and says
/// so: logging in asks the player for a name and an e-mail address (through <see cref="Prompt"/>), grants
/// "public_profile" and "email", graph requests answer from that profile, the picture is painted from the
/// name, and sharing puts the link on the clipboard. The profile is kept in the settings store so a relaunch
/// is still logged in; the access token is made afresh each run and never stored.
/// </summary>
/// <remarks>Callbacks are delivered at the start of the next frame, on the game thread, as a network client's would be.</remarks>
public sealed class LocalProfileClient : ISocialClient
{
    public const string UserIdKey = "LOCAL_PROFILE_USER_ID";
    public const string NameKey = "LOCAL_PROFILE_NAME";
    public const string EmailKey = "LOCAL_PROFILE_EMAIL";
    public const string PublicProfilePermission = "public_profile";
    public const string EmailPermission = "email";
    public const int DefaultPictureSize = 128;

    private readonly World _world;
    /// <summary>
    /// First in, first out and without a lock, so queueing and BeforeUpdate must stay on one
    /// thread.
    /// </summary>
    private readonly Queue<Action> _callbacks = new();
    private MemoryClipboard? _fallbackClipboard;
    private LocalProfile? _profile;
    /// <summary>
    /// Set and cleared together with _profile; Init relies on that when it makes a token.
    /// </summary>
    private string? _userId;
    private SocialAccessToken? _token;
    /// <summary>
    /// True from the moment the prompt is shown until its answer is handled in BeforeUpdate, not
    /// merely until the player answers.
    /// </summary>
    private bool _asking;
    private bool _initStarted;

    public LocalProfileClient(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        var settings = world.Settings;
        var name = settings.GetString(NameKey);
        // An empty stored name means no kept profile. Login refuses blank names, so a profile it
        // saved passes this test.
        if (name.Length > 0)
        {
            _profile = new LocalProfile(name, settings.GetString(EmailKey));
            // The stored id wins; it is derived again only when the key is empty.
            _userId = settings.GetString(UserIdKey) is { Length: > 0 } id ? id : UserIdFor(_profile);
        }
    }

    /// <summary>Who asks the player for a profile at login; with none, a login is answered as cancelled.</summary>
    public ILoginPrompt? Prompt { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// A profile reloaded by the constructor does not count as logged in until Init's queued step
    /// has run.
    /// </summary>
    public bool IsLoggedIn => IsInitialized && _profile is not null;

    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? _token : null;

    /// <summary>The profile logged in (or kept from the last run), or null.</summary>
    public LocalProfile? Profile => _profile;

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideOrShow)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (_initStarted)
        {
            // This lands behind the first call's step in the queue, so IsInitialized is already
            // true when it runs.
            Deliver(onInitComplete);
            return;
        }

        // Set at once rather than in the queued step, so a second Init in the same frame does not
        // set up twice.
        _initStarted = true;
        Deliver(() =>
        {
            IsInitialized = true;
            _world.GetSystem<IAppEvents>()?.Initialize();
            if (_profile is not null)
            {
                // The settings hold no list of granted permissions, so a reloaded profile gets
                // both.
                _token = NewToken(_userId!, [PublicProfilePermission, EmailPermission]);
            }

            _world.Debug.Log(_profile is null
                ? "Social: local profile client ready; nobody is logged in."
                : $"Social: local profile client ready; logged in as user {_userId}.");
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        ActivationCount++;
        _world.Debug.Log("Social: app activated (local profile; nothing is sent).");
    }

    /// <summary>
    /// Outcomes are told apart by the result: the first argument true means cancelled, an error
    /// text means refused, and neither means logged in with a token.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            Deliver(() => callback(new SocialLoginResult(false, "The social client is not initialised.", null)));
            return;
        }

        if (_asking)
        {
            Deliver(() => callback(new SocialLoginResult(false, "A login is already under way.", null)));
            return;
        }

        if (Prompt is not { } prompt)
        {
            _world.Debug.LogWarning("Social: no login form is open to ask for a profile; the login is cancelled.");
            Deliver(() => callback(new SocialLoginResult(true, null, null)));
            return;
        }

        _asking = true;
        // Queueing the answer means the profile changes during BeforeUpdate, not inside the form's
        // own code. The current profile, or null, goes to the prompt.
        prompt.AskForProfile(_profile, answer => Deliver(() =>
        {
            _asking = false;
            // No answer or a name of only spaces counts as cancelling, and an earlier login stays
            // as it was.
            if (answer is null || answer.Name.Trim().Length == 0)
            {
                callback(new SocialLoginResult(true, null, null));
                return;
            }

            // Trimming comes before the id is derived, so " Ann " and "Ann" are the same user.
            LogIn(new LocalProfile(answer.Name.Trim(), answer.Email.Trim()), permissions);
            callback(new SocialLoginResult(false, null, _token));
        }));
    }

    /// <summary>
    /// Takes effect immediately, unlike login. IsInitialized stays true, so a new login needs no
    /// second Init.
    /// </summary>
    public void LogOut()
    {
        _profile = null;
        _userId = null;
        _token = null;
        var settings = _world.Settings;
        settings.DeleteKey(UserIdKey);
        settings.DeleteKey(NameKey);
        settings.DeleteKey(EmailKey);
        settings.Save();
        _world.Debug.Log("Social: logged out; the local profile was removed.");
    }

    public void GraphRequest(string query, SocialGraphMethod method, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        // Worked out now and only delivered later, so a LogOut in between does not alter the
        // result.
        var result = Answer(query, method);
        Deliver(() => callback(result));
    }

    public void ShareLink(string? contentUrl, string contentTitle, string contentDescription, string? photoUrl, Action<SocialShareResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SocialShareResult result;
        if (string.IsNullOrWhiteSpace(contentUrl))
        {
            result = new SocialShareResult(false, "There is no link to share.", null);
        }
        else if (!Uri.TryCreate(contentUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            // Reached by relative text such as "race/1", which does not parse as absolute, and by
            // other schemes such as mailto.
            result = new SocialShareResult(false, $"'{contentUrl}' is not a web link.", null);
        }
        else
        {
            // Without a clipboard in the world, one in-memory clipboard is made on first use and
            // reused by later shares.
            var clipboard = _world.GetSystem<IClipboard>() ?? (_fallbackClipboard ??= new MemoryClipboard(_world.Debug));
            // AbsoluteUri is the escaped form, so a space in the given link is copied as %20.
            // Success is a result with neither the cancelled flag nor an error.
            result = clipboard.TrySetText(uri.AbsoluteUri, out var error)
                ? new SocialShareResult(false, null, null)
                : new SocialShareResult(false, $"The link could not be put on the clipboard: {error}", null);
            if (result.Error is null)
            {
                _world.Debug.Log($"Social: shared {uri.AbsoluteUri} by putting it on the clipboard.");
            }
        }

        Deliver(() => callback(result));
    }

    /// <summary>Hands out the callbacks that are due, in the order they were made.</summary>
    public void BeforeUpdate(World world)
    {
        // Callbacks queued by a callback wait for the next frame.
        for (var count = _callbacks.Count; count > 0 && _callbacks.TryDequeue(out var callback); count--)
        {
            // The try is inside the loop so that one failing callback does not hold up the rest.
            // It has already left the queue and is not retried.
            try
            {
                callback();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _world.Debug.LogException(e, "social client callback");
            }
        }
    }

    /// <summary>A user id that stays the same for the same e-mail address (or, without one, the same name).</summary>
    public static string UserIdFor(LocalProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        // The prefixes keep an e-mail and a name with the same text apart. Case is ignored for
        // e-mails only: "A@B" equals "a@b", but "Ann" and "ann" differ.
        var key = profile.Email.Length > 0 ? "email:" + profile.Email.ToLowerInvariant() : "name:" + profile.Name;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        // The remainder keeps the number within 15 digits, and the padding below makes it exactly
        // 15: 42 becomes "000000000000042". Changing any step gives returning players another id
        // at their next login.
        var number = BitConverter.ToUInt64(hash, 0) % 1_000_000_000_000_000UL;
        return number.ToString("D15", CultureInfo.InvariantCulture);
    }

    private void LogIn(LocalProfile profile, IReadOnlyList<string> asked)
    {
        _profile = profile;
        _userId = UserIdFor(profile);
        var granted = new List<string> { PublicProfilePermission };
        // The match is case-sensitive. Other requested names are ignored without an error, and the
        // public profile is granted even if not asked for.
        if (asked.Contains(EmailPermission, StringComparer.Ordinal))
        {
            granted.Add(EmailPermission);
        }

        _token = NewToken(_userId, granted);
        var settings = _world.Settings;
        settings.SetString(UserIdKey, _userId);
        settings.SetString(NameKey, profile.Name);
        settings.SetString(EmailKey, profile.Email);
        settings.Save();
        _world.Debug.Log($"Social: logged in as user {_userId} with a local profile.");
    }

    private SocialGraphResult Answer(string query, SocialGraphMethod method)
    {
        if (method != SocialGraphMethod.Get)
        {
            return SocialGraphResult.Failed($"The local profile answers only GET requests, not {method}.");
        }

        // Also refuses requests made before Init has completed, since IsLoggedIn requires it.
        if (!IsLoggedIn || _profile is null || _userId is null)
        {
            return SocialGraphResult.Failed("An active access token must be used to query information about the current user.");
        }

        // "/me?fields=id,name" gives the path "me" and one parameter; without a question mark the
        // whole query is the path.
        var at = query.IndexOf('?', StringComparison.Ordinal);
        var path = (at < 0 ? query : query[..at]).Trim('/');
        var parameters = ParseQuery(at < 0 ? string.Empty : query[(at + 1)..]);
        switch (path)
        {
            case "me":
                {
                    var result = new Dictionary<string, object>(StringComparer.Ordinal) { ["id"] = _userId };
                    // Both a missing and an empty fields parameter return just the id.
                    var fields = parameters.GetValueOrDefault("fields", "id");
                    foreach (var field in fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        switch (field)
                        {
                            case "id":
                                // Already in the result, which therefore carries the id even when
                                // only other fields are asked for.
                                break;
                            case "name":
                                result["name"] = _profile.Name;
                                break;
                            case "email" when _token?.Permissions.Contains(EmailPermission) == true:
                                result["email"] = _profile.Email;
                                break;
                            case "email":
                                // One refused or unknown field fails the whole request; fields
                                // gathered so far are discarded.
                                return SocialGraphResult.Failed("(#200) The email permission was not granted.");
                            default:
                                return SocialGraphResult.Failed($"(#100) The local profile has no field '{field}'.");
                        }
                    }

                    return new SocialGraphResult(null, result);
                }

            case "me/picture":
                {
                    // A missing side counts as 128, so "width=1" alone still gives a picture of
                    // 128. If both sides are bad, the width is the one reported.
                    if (!TryPictureSize(parameters, "width", out var width, out var error) ||
                        !TryPictureSize(parameters, "height", out var height, out error))
                    {
                        return SocialGraphResult.Failed(error!);
                    }

                    // The picture is square; a request for another shape gets the larger side.
                    var picture = AvatarPainter.Paint(_profile.Name, Math.Max(width, height));
                    var url = string.Create(CultureInfo.InvariantCulture, $"local://profile/{_userId}/picture.png");
                    return new SocialGraphResult(null, new Dictionary<string, object>(StringComparer.Ordinal) { ["url"] = url }, picture);
                }

            default:
                return SocialGraphResult.Failed($"(#803) The local profile cannot answer '{query}'.");
        }
    }

    private static bool TryPictureSize(Dictionary<string, string> parameters, string name, out int size, out string? error)
    {
        error = null;
        size = DefaultPictureSize;
        if (!parameters.TryGetValue(name, out var text))
        {
            return true;
        }

        // Only digits pass: "+64", " 64" and "6.4" fail, as does a number too big for an int. On
        // failure size holds no usable value.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out size) && size is >= 1 and <= AvatarPainter.MaxSize)
        {
            return true;
        }

        error = $"(#100) The picture {name} '{text}' is not a whole number from 1 to {AvatarPainter.MaxSize}.";
        return false;
    }

    /// <summary>
    /// Splits before unescaping, so an escaped &amp; or = stays part of its value. "a=1&amp;&amp;b"
    /// gives a = "1" and b = "", "k=x=y" gives k = "x=y", and a repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> ParseQuery(string query)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            parameters[key] = eq < 0 ? string.Empty : Uri.UnescapeDataString(pair[(eq + 1)..]);
        }

        return parameters;
    }

    private static SocialAccessToken NewToken(string userId, IReadOnlyList<string> permissions) =>
        new("local-" + RandomNumberGenerator.GetHexString(40, lowercase: true), userId, permissions);

    private void Deliver(Action callback) => _callbacks.Enqueue(callback);
}
