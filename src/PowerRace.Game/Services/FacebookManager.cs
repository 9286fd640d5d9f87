using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using PowerRace.Game.Singletons;
using PowerRace.Platform;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace com.brackenmoor.SDK;

/// <summary>
/// Connects the game to the social network's client: readies it at start, logs the player in with read
/// permissions, fetches and keeps the name, e-mail address and picture (settings store and a PNG in the data
/// folder), shows them on optional labels, and shares the game's link. The one manager lives from the start
/// scene to the end of the run; each scene's <see cref="FacebookLabels"/> hands it that scene's labels, so it
/// never writes to a label of a scene that has gone.
/// </summary>
public sealed class FacebookManager : Component
{
    public const string InitFailedText = "Failed to Initialize the Facebook SDK";
    public const string LoginCancelledText = "User cancelled login";
    public const string LoginSuccessText = "Login Successful";
    public const string NameFailedLog = "Failed to fetch user name : ";
    public const string NameFailedLabel = "Failed fetch user name : ";
    public const string EmailFailedText = "Failed to fetch email : ";
    public const string PictureFailedText = "Unable to fetch profile picture : ";
    public const string ShareErrorText = "ShareLink Error: ";
    public const string PostIdText = "PostID : ";
    public const string ShareSuccessText = "ShareLink success!";
    public const string NameQuery = "/me?fields=name";
    public const string EmailQuery = "/me?fields=email";
    public const string PictureQuery = "me/picture?type=square&height=128&width=128";

    /// <summary>A cached picture larger than this is not read: no profile picture comes near it.</summary>
    public const long MaxPictureFileBytes = 16L * 1024 * 1024;

    public Image? userProfilePicture;
    public Text? userID;
    public Text? userName;
    public Text? userEmail;
    public Text? userPermission;
    public Text? errorDisplay;
    public EventList OnFacebookLoggedInSuccessful = new();
    public EventList OnFacebookLoggedInFailed = new();
    public string? appURL_Android;
    public EventList OnFacebookShare = new();

    private readonly string FACEBOOK_USER_ACCESS_TOKEN = "FACEBOOK_USER_ACCESS_TOKEN";
    private readonly string FACEBOOK_USER_NAME = "FACEBOOK_USER_NAME";
    private readonly string FACEBOOK_USER_EMAIL = "FACEBOOK_USER_EMAIL";
    private readonly List<string> perms = ["public_profile", "email", "user_friends"];
    private const string PictureFileName = "userFacebookProfilePicture.png";
    private const string PictureFolderName = "userFacebookInfoFolder";
    private readonly string userFacebookProfilePicture = PictureFileName;
    private readonly string userFacebookInfoFolderName = PictureFolderName;
    private string? appURL;
    private string? userFacebookInfoFolder;
    private FacebookLabels? _boundLabels;

    /// <summary>The one live manager; empty until the first one is created. Never cleared.</summary>
    public static FacebookManager? Instance => WorldSingleton<FacebookManager>.Current;

    /// <summary>The live manager of <paramref name="world"/>, or null when that world has none.</summary>
    public static FacebookManager? Find(World world) => WorldSingleton<FacebookManager>.Find(world);

    /// <summary>Goes up each time the stored profile or picture may have changed, so views can refresh without polling the disk.</summary>
    public int ProfileVersion { get; private set; }

    /// <summary>Where the cached picture is kept.</summary>
    public string ProfilePicturePath => ProfilePictureIn(World.DataFolder);

    /// <summary>Where the cached picture of a profile kept in <paramref name="dataFolder"/> is.</summary>
    public static string ProfilePictureIn(string dataFolder) => Path.Combine(dataFolder, PictureFolderName, PictureFileName);

    /// <summary>Reads the cached picture at <paramref name="path"/>; false, with what is wrong, when the file is missing, far too big or not a whole PNG picture.</summary>
    public static bool TryReadPicture(string path, [NotNullWhen(true)] out RgbaImage? image, [NotNullWhen(false)] out string? problem)
    {
        image = null;
        byte[] bytes;
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > MaxPictureFileBytes } big)
            {
                problem = $"The cached profile picture '{path}' cannot be used: {big.Length} bytes is far more than a profile picture.";
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"No cached profile picture could be read from '{path}': {e.Message}";
            return false;
        }

        if (!PngCodec.TryDecode(bytes, out image, out var error) || image is null)
        {
            problem = $"The cached profile picture '{path}' cannot be used: {error}.";
            return false;
        }

        problem = null;
        return true;
    }

    protected override void Awake()
    {
        if (WorldSingleton<FacebookManager>.Register(this))
        {
            World.DontDestroyOnLoad(GameObject);
        }

        appURL = appURL_Android;
        if (Client() is not { } client)
        {
            return;
        }

        if (client.IsInitialized)
        {
            client.ActivateApp();
        }
        else
        {
            client.Init(InitCallback, OnHideOrShow);
        }
    }

    /// <summary>Takes the labels of the scene that is up; labels it leaves unset are unset here too.</summary>
    public void BindLabels(FacebookLabels labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        _boundLabels = labels;
        userProfilePicture = labels.userProfilePicture;
        userID = labels.userID;
        userName = labels.userName;
        userEmail = labels.userEmail;
        userPermission = labels.userPermission;
        errorDisplay = labels.errorDisplay;
    }

    /// <summary>Lets go of <paramref name="labels"/> if they are the ones bound (their scene is going).</summary>
    public void UnbindLabels(FacebookLabels labels)
    {
        if (!ReferenceEquals(labels, _boundLabels))
        {
            return;
        }

        _boundLabels = null;
        userProfilePicture = null;
        userID = userName = userEmail = userPermission = errorDisplay = null;
    }

    public void LogInFacebook() => Client()?.LogInWithReadPermissions(perms, AuthCallback);

    public void ShareOnFacebook() => Client()?.ShareLink(appURL, string.Empty, string.Empty, null, OnShareCallback);

    public bool IsFacebookLoggedIn() => Client() is { IsLoggedIn: true };

    /// <summary>The stored user id (not the access token itself); empty when none is stored.</summary>
    public string GetUserAccessToken() => World.Settings.GetString(FACEBOOK_USER_ACCESS_TOKEN);

    public string GetUserName() => World.Settings.GetString(FACEBOOK_USER_NAME);

    public string GetUsereEmail() => World.Settings.GetString(FACEBOOK_USER_EMAIL);

    /// <summary>
    /// The cached picture as a sprite, or null, with a warning, when the file is missing or is not a whole PNG
    /// picture: a bad cache never fails the caller's frame.
    /// </summary>
    public Sprite? GetUserProfilePicture()
    {
        if (!TryReadPicture(ProfilePicturePath, out var image, out var problem))
        {
            Debug.LogWarning(problem, this);
            return null;
        }

        return new Sprite(userFacebookProfilePicture, image.Width, image.Height, image.Rgba, new Vector2(0.5f, 0.5f));
    }

    public void StoreUserEmail(SocialGraphResult result) =>
        StoreEntry(result, "email", FACEBOOK_USER_EMAIL, userEmail, EmailFailedText, EmailFailedText);

    /// <summary>Removes the stored name, e-mail address, user id and picture (the player logged out).</summary>
    public void ForgetUser()
    {
        var settings = World.Settings;
        settings.DeleteKey(FACEBOOK_USER_ACCESS_TOKEN);
        settings.DeleteKey(FACEBOOK_USER_NAME);
        settings.DeleteKey(FACEBOOK_USER_EMAIL);
        settings.Save();
        try
        {
            File.Delete(ProfilePicturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The cached profile picture '{ProfilePicturePath}' could not be removed: {e.Message}", this);
        }

        ProfileVersion++;
    }

    private void InitCallback()
    {
        // A second manager that removed itself may still hear back from the client; the first one serves.
        if (!this.IsAlive() || Client() is not { } client)
        {
            return;
        }

        if (client.IsInitialized)
        {
            client.ActivateApp();
            if (client.IsLoggedIn)
            {
                client.GraphRequest(NameQuery, SocialGraphMethod.Get, StoreUserName);
                client.GraphRequest(PictureQuery, SocialGraphMethod.Get, StoreUserProfilePicture);
            }
        }
        else
        {
            Debug.Log(InitFailedText, this);
            Show(errorDisplay, InitFailedText);
        }
    }

    private void OnHideOrShow(bool isGameShown)
    {
    }

    private void AuthCallback(SocialLoginResult result)
    {
        // Judged by the client's state, not by the result handed in.
        if (Client() is not { IsLoggedIn: true } client || client.CurrentAccessToken is not { } token)
        {
            Debug.Log(LoginCancelledText, this);
            Show(errorDisplay, LoginCancelledText);
            OnFacebookLoggedInFailed.Invoke(Debug);
            return;
        }

        World.Settings.SetString(FACEBOOK_USER_ACCESS_TOKEN, token.UserId);
        World.Settings.Save();
        Debug.Log(token.UserId, this);
        Show(userID, token.UserId);

        var permissions = string.Empty;
        foreach (var permission in token.Permissions)
        {
            Debug.Log(permission, this);
            permissions += permission + ",";
        }

        Show(userPermission, permissions);
        client.GraphRequest(NameQuery, SocialGraphMethod.Get, StoreUserName);
        client.GraphRequest(EmailQuery, SocialGraphMethod.Get, StoreUserEmail);
        client.GraphRequest(PictureQuery, SocialGraphMethod.Get, StoreUserProfilePicture);
        ProfileVersion++;
        OnFacebookLoggedInSuccessful.Invoke(Debug);
        Debug.Log(LoginSuccessText, this);
    }

    private void OnShareCallback(SocialShareResult result)
    {
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Debug.Log(ShareErrorText + result.Error, this);
            Show(errorDisplay, ShareErrorText + result.Error);
        }
        else if (!string.IsNullOrEmpty(result.PostId))
        {
            Debug.Log(PostIdText + result.PostId, this);
            Show(errorDisplay, PostIdText + result.PostId);
        }
        else
        {
            OnFacebookShare.Invoke(Debug);
            Debug.Log(ShareSuccessText, this);
            Show(errorDisplay, ShareSuccessText);
        }
    }

    private void StoreUserName(SocialGraphResult result) =>
        StoreEntry(result, "name", FACEBOOK_USER_NAME, userName, NameFailedLog, NameFailedLabel);

    private void StoreEntry(SocialGraphResult result, string entry, string key, Text? label, string failedLog, string failedLabel)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Error is not null)
        {
            Debug.Log(failedLog + result.Error, this);
            Show(errorDisplay, failedLabel + result.Error);
            return;
        }

        if (result.ResultDictionary is null || !result.ResultDictionary.TryGetValue(entry, out var value))
        {
            // Nothing to store: the earlier value stays, as after a failed request.
            Debug.LogWarning($"The answer to the '{entry}' request has no '{entry}' entry; the stored value is kept.", this);
            return;
        }

        var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        World.Settings.SetString(key, text);
        World.Settings.Save();
        Show(label, text);
        ProfileVersion++;
    }

    private void StoreUserProfilePicture(SocialGraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Error is not null || result.Texture is null)
        {
            Debug.Log(PictureFailedText + result.Error, this);
            Show(errorDisplay, PictureFailedText + result.Error);
            return;
        }

        userFacebookInfoFolder = World.DataFolder + "/" + userFacebookInfoFolderName;
        try
        {
            Directory.CreateDirectory(userFacebookInfoFolder);
            // Written beside the old picture and moved over it, so a crash leaves the old one or the new one.
            var path = userFacebookInfoFolder + "/" + userFacebookProfilePicture;
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, PngCodec.Encode(result.Texture));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The profile picture could not be stored in '{userFacebookInfoFolder}': {e.Message}", this);
        }

        ProfileVersion++;
        if (userProfilePicture.IsAlive())
        {
            userProfilePicture!.Sprite = GetUserProfilePicture();
        }
    }

    private void Show(Text? label, string text)
    {
        if (label.IsAlive())
        {
            label!.Content = text;
        }
    }

    private ISocialClient? Client()
    {
        if (World.GetSystem<ISocialClient>() is { } client)
        {
            return client;
        }

        Debug.LogWarning("No social client in this world; login and sharing are unavailable.", this);
        return null;
    }
}
