/*
 * Plays the login corner, the login form and the share button through the registered game scenes,
 * with taps, key presses and typed characters as input. Launch builds a world on a temporary
 * folder and brings up the start scene; TapOn, Type and Press then queue input and run one frame,
 * so the next line can look at the result. The folder is the state that outlives a world:
 * launching again on the same folder plays the part of a relaunch. Tests that need their own
 * social client or clipboard hand it to Launch, which adds it before the scenes are registered.
 */
using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Services;

/// <summary>The profile corner of the start scene, the login form and the level-complete SHARE, played through the real scenes.</summary>
public class ProfileScreenTests
{
    /// <summary>
    /// The most frames a test waits for the profile to show after a login or a relaunch.
    /// </summary>
    private const int Frames = 12;

    /// <summary>Notes every key of the game that reaches world input.</summary>
    public sealed class KeyProbe : Component
    {
        /// <summary>
        /// Enter and Escape are watched too, although they also steer the form: the Escape that
        /// closes it must not reach the world either.
        /// </summary>
        public static readonly Key[] Watched = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.C, Key.V, Key.N, Key.P, Key.R, Key.Space, Key.Enter, Key.Escape];

        public List<Key> Seen { get; } = [];

        protected override void Update()
        {
            // Polls once a frame, so keys that go down in the same frame are noted in the order of
            // Watched, not in the order they were pressed.
            foreach (var key in Watched)
            {
                if (Input.GetKeyDown(key))
                {
                    Seen.Add(key);
                }
            }
        }
    }

    /// <summary>
    /// setUp runs ahead of the scene registration, so a service the test adds is already in the
    /// world when the game registers its scenes.
    /// </summary>
    private static GameTestWorld Launch(TempFolder folder, Action<World>? setUp = null)
    {
        var t = new GameTestWorld(folder.Path, registerScenes: w =>
        {
            setUp?.Invoke(w);
            GameScenes.Register(w);
        });
        t.LaunchStartScene();
        t.Host.RunFrames(2);
        return t;
    }

    /// <summary>
    /// Looked up afresh on each call, so the tests never hold on to a button from an earlier world.
    /// A missing button fails at its first use.
    /// </summary>
    private static ProfileButton Profile(GameTestWorld t) => t.Find<ProfileButton>()!;

    private static ProfileLoginForm Form(GameTestWorld t) => t.Find<ProfileLoginForm>()!;

    /// <summary>
    /// Taps the centre of the target's screen rectangle: with X 100 and width 40 the tap lands at
    /// 120. The target's object must carry a UiRect.
    /// </summary>
    private static void TapOn(GameTestWorld t, Component target)
    {
        var rect = target.GetComponent<UiRect>()!.GetScreenRect(t.Host.ScreenSize);
        t.Host.Tap(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
        t.Host.RunFrame();
    }

    /// <summary>
    /// Queues the whole text before running a single frame, so all characters arrive together. An
    /// empty text still runs that frame.
    /// </summary>
    private static void Type(GameTestWorld t, string text)
    {
        foreach (var c in text)
        {
            t.World.Input.QueueTypedChar(c);
        }

        t.Host.RunFrame();
    }

    private static void Press(GameTestWorld t, Key key)
    {
        t.Host.PressKey(key);
        t.Host.RunFrame();
    }

    /// <summary>
    /// Works only from the logged-out corner, because the same button opens the menu once a profile
    /// shows. The form takes the name first, Tab moves on to the email and Enter submits.
    /// </summary>
    private static void LogIn(GameTestWorld t, string name, string email)
    {
        TapOn(t, Profile(t).button!);
        Type(t, name);
        Press(t, Key.Tab);
        Type(t, email);
        Press(t, Key.Enter);
        Assert.True(t.Host.RunUntil(() => Profile(t).ShowsProfile, Frames), "the profile never showed");
    }

    [Fact]
    public void Before_a_login_the_corner_reads_log_in()
    {
        using var folder = new TempFolder();
        var t = Launch(folder);
        var profile = Profile(t);

        Assert.False(profile.ShowsProfile);
        Assert.True(profile.caption!.GameObject.ActiveInHierarchy);
        Assert.Equal("LOG IN", profile.caption.Content);
        Assert.False(profile.picture!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Logging_in_through_the_form_shows_picture_and_name_and_they_are_back_after_a_relaunch()
    {
        using var folder = new TempFolder();
        var t = Launch(folder);

        LogIn(t, "Ada Lovelace", "ada@example.org");

        Assert.Equal(GameScenes.StartSceneIndex, t.ActiveScene);
        var profile = Profile(t);
        Assert.Equal("Ada Lovelace", profile.nameText!.Content);
        // The avatar depends on the name, so painting it again here gives the exact pixels to
        // compare with.
        Assert.Equal(AvatarPainter.Paint("Ada Lovelace").Rgba, profile.picture!.Sprite!.Pixels.ToArray());
        Assert.Equal("ada@example.org", FacebookManager.Find(t.World)!.GetUsereEmail());
        Assert.False(t.World.Input.KeyboardCaptured);

        // The second world is given only the same folder, so the login it shows has to come from
        // what the first one saved there.
        var again = Launch(folder);
        Assert.True(again.Host.RunUntil(() => Profile(again).ShowsProfile, Frames));
        Assert.Equal("Ada Lovelace", Profile(again).nameText!.Content);
    }

    [Fact]
    public void While_the_form_is_open_keys_reach_only_the_form_and_taps_start_nothing()
    {
        using var folder = new TempFolder();
        var t = Launch(folder);
        var probe = t.World.CreateObject("Probe").AddComponent<KeyProbe>();
        TapOn(t, Profile(t).button!);
        Assert.True(Form(t).IsOpen);
        Assert.Equal(GameScenes.StartSceneIndex, t.ActiveScene);

        // Enter and Escape are left out because they would submit or close the form before the
        // checks below.
        foreach (var key in KeyProbe.Watched.Where(k => k is not Key.Enter and not Key.Escape))
        {
            t.Host.PressKey(key);
        }

        // The frame run by Type also handles the key presses queued in the loop above.
        Type(t, "12345cvm");
        t.Host.Tap();
        t.Host.RunFrames(3);
        Assert.True(Form(t).IsOpen);
        Assert.Equal("12345cvm", Form(t).TypedName);
        Assert.Equal(GameScenes.StartSceneIndex, t.ActiveScene);

        Press(t, Key.Escape);
        t.Host.RunFrames(2);
        Assert.False(Form(t).IsOpen);
        Assert.Empty(probe.Seen);
        Assert.Equal("User cancelled login", t.Find<FacebookLabels>()!.errorDisplay!.Content);
        Assert.False(Profile(t).ShowsProfile);

        // Proves that the probe does hear keys once the form is closed; without this the empty
        // list above could mean a dead probe.
        Press(t, Key.Alpha1);
        Assert.Equal([Key.Alpha1], probe.Seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_cancels_the_login(string name)
    {
        using var folder = new TempFolder();
        var t = Launch(folder);
        TapOn(t, Profile(t).button!);
        Type(t, name);
        Press(t, Key.Tab);
        // The email is filled in, so only the blank name can be what cancels the login.
        Type(t, "someone@example.org");

        Press(t, Key.Enter);
        t.Host.RunFrames(3);

        Assert.False(Form(t).IsOpen);
        Assert.False(Profile(t).ShowsProfile);
        Assert.Equal("", FacebookManager.Find(t.World)!.GetUserName());
    }

    [Fact]
    public void Typed_text_is_kept_as_text_and_backspace_takes_off_the_last_character()
    {
        using var folder = new TempFolder();
        var t = Launch(folder);
        TapOn(t, Profile(t).button!);

        // The text ends with a bell character and a newline. One Backspace then removes the
        // closing brace, which shows that neither control character was stored: a stored newline
        // would have been removed instead.
        Type(t, "'; DROP TABLE x; --{\"a\"}\u0007\n");
        Press(t, Key.Backspace);
        Press(t, Key.Enter);
        Assert.True(t.Host.RunUntil(() => Profile(t).ShowsProfile, Frames));

        Assert.Equal("'; DROP TABLE x; --{\"a\"", FacebookManager.Find(t.World)!.GetUserName());
    }

    [Fact]
    public void Logging_out_from_the_menu_forgets_the_profile_and_shows_log_in()
    {
        using var folder = new TempFolder();
        var t = Launch(folder);
        LogIn(t, "Ada", "ada@example.org");
        var manager = FacebookManager.Find(t.World)!;
        Assert.True(File.Exists(manager.ProfilePicturePath));

        // With a profile showing, the button opens the menu rather than the form.
        TapOn(t, Profile(t).button!);
        Assert.True(Profile(t).menu!.ActiveSelf);
        Assert.Equal(GameScenes.StartSceneIndex, t.ActiveScene);
        TapOn(t, Profile(t).logOutButton!);
        t.Host.RunFrames(2);

        Assert.False(Profile(t).ShowsProfile);
        Assert.Equal("Logged out.", Profile(t).status!.Content);
        Assert.False(File.Exists(manager.ProfilePicturePath));
        Assert.Equal("", manager.GetUserName());
        // A fresh world on the same folder must also start logged out, so the logout has to reach
        // the saved data and not just the screen.
        Assert.False(Launch(folder).World.GetSystem<ISocialClient>()!.IsLoggedIn);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("not a PNG")]
    [InlineData("missing")]
    public void A_bad_cached_picture_shows_log_in_with_a_warning_and_the_game_goes_on(string what)
    {
        using var folder = new TempFolder();
        // The client starts out holding a token, and only the name request is scripted. A picture
        // request would fail, so the cached file is the only source of a picture.
        var client = new ScriptedSocialClient { CurrentAccessToken = new SocialAccessToken("t", "42", ["public_profile"]) };
        client.GraphAnswers["/me?fields=name"] = ScriptedSocialClient.Entry("name", "Ada");
        var path = Path.Combine(folder.Path, "userFacebookInfoFolder", "userFacebookProfilePicture.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var png = PngCodec.Encode(AvatarPainter.Paint("Ada"));
        if (what != "missing")
        {
            File.WriteAllBytes(path, what switch
            {
                "empty" => [],
                "truncated" => png[..(png.Length - 30)],
                _ => "<html>not a picture</html>"u8.ToArray(),
            });
        }

        var t = Launch(folder, w => w.AddSystem(client));
        t.Host.RunFrames(3);

        Assert.False(Profile(t).ShowsProfile);
        Assert.Equal("LOG IN", Profile(t).caption!.Content);
        // A missing file is an ordinary case and logs no warning; the three unreadable ones must
        // log it.
        Assert.Equal(what != "missing", t.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("profile picture", StringComparison.Ordinal)));
        t.TapToPlay();
        Assert.Equal(1, t.ActiveScene);
    }

    [Fact]
    public void Share_on_the_level_complete_panel_puts_the_link_on_the_clipboard_and_says_so_on_its_status_line()
    {
        using var folder = new TempFolder();
        MemoryClipboard? clipboard = null;
        // The clipboard needs the world's log, so it is made inside the callback, which has run by
        // the time Launch returns.
        var t = Launch(folder, w => w.AddSystem(clipboard = new MemoryClipboard(w.Debug)));
        t.TapToPlay();
        var share = t.Find<ShareButton>()!;
        var manager = FacebookManager.Find(t.World)!;
        // Both sides share one text object, which is how the manager's message ends up on the
        // panel's status line.
        Assert.Same(share.status, manager.errorDisplay);
        Assert.Equal(PowerRace.Game.Content.Prefabs.ShareControls.HintText, share.status!.Content);

        var panel = t.Find<LevelLayout>()!.completePanel!;
        // The panel is opened by hand instead of by finishing a level; the scale of one gives the
        // button its full size for TapOn.
        panel.SetActive(true);
        panel.Transform.LocalScale = Vector3.One;
        TapOn(t, share.GameObject.Transform.Find("ShareButton")!.GetComponent<Button>()!);
        t.Host.RunFrame();

        Assert.Equal("ShareLink success!", share.status.Content);
        Assert.Equal(StartSceneBuilder.GameLink, clipboard!.Text);
        Assert.Equal(1, t.ActiveScene);
    }
}
