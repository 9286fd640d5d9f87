using PowerRace.Platform;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace com.brackenmoor.SDK;

/// <summary>
/// The start scene's profile button: "LOG IN" until a player has logged in, then the cached picture and the
/// name, also after a relaunch. Tapping it logs in, or, once logged in, opens a small menu to change the
/// profile or log out, and shows the e-mail address, user id and granted permissions. A cached picture that
/// cannot be used shows the "LOG IN" state, so logging in mends it.
/// </summary>
public sealed class ProfileButton : Component
{
    public const string LogInText = "LOG IN";
    public const string LoggedOutText = "Logged out.";

    public Button? button;
    public Image? picture;
    public Text? nameText;
    public Text? caption;
    public Text? emailText;
    public Text? userIdText;
    public Text? permissionText;
    public GameObject? menu;
    public Button? changeButton;
    public Button? logOutButton;
    public Text? status;

    private int _seenVersion = -1;
    private bool _seenLoggedIn;

    /// <summary>Whether it shows a logged-in player (picture and name) rather than "LOG IN".</summary>
    public bool ShowsProfile { get; private set; }

    /// <summary>Asks for a login, or, when logged in, opens or closes the menu.</summary>
    public void Tap()
    {
        if (!ShowsProfile)
        {
            FacebookManager.Find(World)?.LogInFacebook();
            return;
        }

        menu?.SetActive(!menu.ActiveSelf);
    }

    public void ChangeProfile()
    {
        menu?.SetActive(false);
        FacebookManager.Find(World)?.LogInFacebook();
    }

    public void LogOut()
    {
        menu?.SetActive(false);
        World.GetSystem<ISocialClient>()?.LogOut();
        FacebookManager.Find(World)?.ForgetUser();
        if (status.IsAlive())
        {
            status!.Content = LoggedOutText;
        }

        Refresh();
    }

    protected override void Awake()
    {
        button?.OnClick.AddListener(Tap);
        changeButton?.OnClick.AddListener(ChangeProfile);
        logOutButton?.OnClick.AddListener(LogOut);
        menu?.SetActive(false);
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        var manager = FacebookManager.Find(World);
        var loggedIn = World.GetSystem<ISocialClient>() is { IsLoggedIn: true };
        if (manager is not null && (manager.ProfileVersion != _seenVersion || loggedIn != _seenLoggedIn))
        {
            Refresh();
        }
    }

    /// <summary>Shows the stored profile when a player is logged in and the picture can be read, else "LOG IN".</summary>
    public void Refresh()
    {
        var manager = FacebookManager.Find(World);
        _seenVersion = manager?.ProfileVersion ?? -1;
        _seenLoggedIn = World.GetSystem<ISocialClient>() is { IsLoggedIn: true };
        // Right after a login the picture is still on its way: no file yet is not a bad cache.
        var sprite = _seenLoggedIn && manager is not null && File.Exists(manager.ProfilePicturePath) ? manager.GetUserProfilePicture() : null;
        ShowsProfile = sprite is not null;
        if (picture.IsAlive())
        {
            picture!.Sprite = sprite;
            picture.GameObject.SetActive(ShowsProfile);
        }

        if (nameText.IsAlive())
        {
            nameText!.Content = ShowsProfile ? manager!.GetUserName() : string.Empty;
            nameText.GameObject.SetActive(ShowsProfile);
        }

        // The manager fills these at a login; after a relaunch they come from what it stored.
        if (ShowsProfile)
        {
            Show(emailText, manager!.GetUsereEmail());
            Show(userIdText, manager.GetUserAccessToken());
            if (World.GetSystem<ISocialClient>()?.CurrentAccessToken is { } token)
            {
                Show(permissionText, string.Concat(token.Permissions.Select(p => p + ",")));
            }
        }

        if (caption.IsAlive())
        {
            caption!.Content = LogInText;
            caption.GameObject.SetActive(!ShowsProfile);
        }

        if (!ShowsProfile && menu.IsAlive())
        {
            menu!.SetActive(false);
        }
    }

    private static void Show(Text? label, string text)
    {
        if (label.IsAlive())
        {
            label!.Content = text;
        }
    }
}
