using com.brackenmoor.SDK;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Services;

/// <summary>The social manager over a scripted client: the paths a local profile never takes, and the edge cases of login, fetching and sharing.</summary>
public class FacebookManagerTests
{
    private const string PictureQuery = "me/picture?type=square&height=128&width=128";

    /// <summary>A scene object that counts the event-list calls bound to it.</summary>
    public sealed class Listener : Component
    {
        public int Succeeded { get; private set; }

        public int Failed { get; private set; }

        public int Shared { get; private set; }

        public void LoggedIn() => Succeeded++;

        public void LoginFailed() => Failed++;

        public void LinkShared() => Shared++;
    }

    private sealed class Setup : IDisposable
    {
        public Setup(ScriptedSocialClient? client = null, bool labels = true)
        {
            Folder = new TempFolder();
            Log = new CapturedLogSink();
            World = new World(new WorldOptions { DataFolder = Folder.Path, LogSinks = [Log] });
            Host = new HeadlessHost(World);
            Client = client ?? new ScriptedSocialClient();
            World.AddSystem(Client);
            Listener = World.CreateObject("Listener").AddComponent<Listener>();
            var go = World.CreateObject("FacebookManager");
            using (World.BeginBuild())
            {
                Manager = go.AddComponent<FacebookManager>();
                Manager.appURL_Android = "https://example.org/game";
                Manager.OnFacebookLoggedInSuccessful.Add(Listener, nameof(Listener.LoggedIn));
                Manager.OnFacebookLoggedInFailed.Add(Listener, nameof(Listener.LoginFailed));
                Manager.OnFacebookShare.Add(Listener, nameof(Listener.LinkShared));
                if (labels)
                {
                    Manager.userID = Label("UserId");
                    Manager.userName = Label("UserName");
                    Manager.userEmail = Label("UserEmail");
                    Manager.userPermission = Label("UserPermission");
                    Manager.errorDisplay = Label("Status");
                    Manager.userProfilePicture = World.CreateObject("Picture").AddComponent<Image>();
                }
            }
        }

        public TempFolder Folder { get; }

        public CapturedLogSink Log { get; }

        public World World { get; }

        public HeadlessHost Host { get; }

        public ScriptedSocialClient Client { get; }

        public Listener Listener { get; }

        public FacebookManager Manager { get; }

        public string? Status => Manager.errorDisplay?.Content;

        public bool Logged(string message) => Log.Entries.Any(e => e.Message == message);

        public void Dispose() => Folder.Dispose();

        private Text Label(string name) => World.CreateObject(name).AddComponent<Text>();
    }

    private static SocialAccessToken Token(params string[] permissions) => new("secret-token-text", "1234567890", permissions);

    [Fact]
    public void A_login_stores_the_user_id_lists_each_permission_with_a_comma_and_fetches_name_email_and_picture()
    {
        var client = new ScriptedSocialClient { LoginGives = Token("public_profile", "email") };
        client.AnswerAs("Ada Lovelace", "ada@example.org");
        using var s = new Setup(client);

        s.Manager.LogInFacebook();

        Assert.Equal(["public_profile", "email", "user_friends"], Assert.Single(client.Logins));
        Assert.Equal("public_profile,email,", s.Manager.userPermission!.Content);
        Assert.Equal("1234567890", s.Manager.userID!.Content);
        Assert.Equal("1234567890", s.Manager.GetUserAccessToken());
        Assert.Equal(["/me?fields=name", "/me?fields=email", PictureQuery], client.Requests);
        Assert.Equal("Ada Lovelace", s.Manager.GetUserName());
        Assert.Equal("ada@example.org", s.Manager.GetUsereEmail());
        Assert.Equal("Ada Lovelace", s.Manager.userName!.Content);
        Assert.Equal("ada@example.org", s.Manager.userEmail!.Content);
        Assert.Equal(1, s.Listener.Succeeded);
        Assert.True(s.Logged("Login Successful"));
        Assert.True(s.Logged("1234567890"));
        Assert.DoesNotContain(s.Log.Entries, e => e.Message.Contains("secret-token-text", StringComparison.Ordinal));
        Assert.DoesNotContain("secret-token-text", File.ReadAllText(s.World.Settings.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_fetched_picture_is_cached_as_png_and_shown_as_a_sprite()
    {
        var client = new ScriptedSocialClient { LoginGives = Token("public_profile") };
        client.AnswerAs("Ada Lovelace", "");
        using var s = new Setup(client);

        s.Manager.LogInFacebook();

        var path = Path.Combine(s.Folder.Path, "userFacebookInfoFolder", "userFacebookProfilePicture.png");
        Assert.Equal(path, s.Manager.ProfilePicturePath);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path), out var cached, out _));
        Assert.Equal(AvatarPainter.Paint("Ada Lovelace").Rgba, cached!.Rgba);
        var sprite = s.Manager.userProfilePicture!.Sprite!;
        Assert.Equal((128, 128), (sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void A_cancelled_login_says_so_calls_the_failure_list_and_stores_and_requests_nothing()
    {
        using var s = new Setup();

        s.Manager.LogInFacebook();

        Assert.Equal("User cancelled login", s.Status);
        Assert.True(s.Logged("User cancelled login"));
        Assert.Equal((0, 1), (s.Listener.Succeeded, s.Listener.Failed));
        Assert.Empty(s.Client.Requests);
        Assert.False(s.World.Settings.HasKey("FACEBOOK_USER_ACCESS_TOKEN"));
    }

    [Fact]
    public void Start_up_with_a_user_logged_in_asks_for_the_name_and_the_picture_only()
    {
        var client = new ScriptedSocialClient { CurrentAccessToken = Token("public_profile", "email") };
        client.AnswerAs("Ada", "ada@example.org");
        using var s = new Setup(client);

        Assert.Equal(1, client.Activations);
        Assert.Equal(["/me?fields=name", PictureQuery], client.Requests);
        Assert.Equal("Ada", s.Manager.GetUserName());
        Assert.Equal("", s.Manager.GetUsereEmail());
    }

    [Fact]
    public void An_initialisation_that_fails_is_reported_and_nothing_is_asked()
    {
        var client = new ScriptedSocialClient { InitSucceeds = false, CurrentAccessToken = Token("public_profile") };
        using var s = new Setup(client);

        Assert.Equal("Failed to Initialize the Facebook SDK", s.Status);
        Assert.True(s.Logged("Failed to Initialize the Facebook SDK"));
        Assert.Equal(0, client.Activations);
        Assert.Empty(client.Requests);
    }

    public static TheoryData<string, string, string, string> FetchFailures => new()
    {
        { "/me?fields=name", "quota", "Failed to fetch user name : quota", "Failed fetch user name : quota" },
        { "/me?fields=name", "", "Failed to fetch user name : ", "Failed fetch user name : " },
        { "/me?fields=email", "no email", "Failed to fetch email : no email", "Failed to fetch email : no email" },
    };

    [Theory]
    [MemberData(nameof(FetchFailures))]
    public void A_failed_fetch_says_why_and_keeps_the_stored_value(string query, string error, string logged, string shown)
    {
        var client = new ScriptedSocialClient { LoginGives = Token("public_profile", "email") };
        client.AnswerAs("Ada", "ada@example.org");
        using var s = new Setup(client);
        s.Manager.LogInFacebook();
        client.GraphAnswers[query] = SocialGraphResult.Failed(error);

        s.Manager.LogInFacebook();

        Assert.True(s.Logged(logged));
        Assert.Equal(shown, s.Status);
        Assert.Equal("Ada", s.Manager.GetUserName());
        Assert.Equal("ada@example.org", s.Manager.GetUsereEmail());
    }

    public static TheoryData<SocialGraphResult, string> PictureFailures => new()
    {
        { new SocialGraphResult(null, null, null), "Unable to fetch profile picture : " },
        { new SocialGraphResult("", null, AvatarPainter.Paint("A")), "Unable to fetch profile picture : " },
        { SocialGraphResult.Failed("timeout"), "Unable to fetch profile picture : timeout" },
    };

    [Theory]
    [MemberData(nameof(PictureFailures))]
    public void A_picture_answer_with_an_error_or_without_an_image_writes_no_file(SocialGraphResult answer, string message)
    {
        var client = new ScriptedSocialClient { LoginGives = Token("public_profile") };
        client.AnswerAs("Ada", "");
        client.GraphAnswers[PictureQuery] = answer;
        using var s = new Setup(client);

        s.Manager.LogInFacebook();

        Assert.Equal(message, s.Status);
        Assert.True(s.Logged(message));
        Assert.False(File.Exists(s.Manager.ProfilePicturePath));
    }

    public static TheoryData<SocialShareResult, string, int> ShareOutcomes => new()
    {
        { new SocialShareResult(true, null, null), "ShareLink Error: ", 0 },
        { new SocialShareResult(true, null, "55"), "ShareLink Error: ", 0 },
        { new SocialShareResult(false, "no network", null), "ShareLink Error: no network", 0 },
        { new SocialShareResult(false, null, "1234_5678"), "PostID : 1234_5678", 0 },
        { new SocialShareResult(false, "", ""), "ShareLink success!", 1 },
        { new SocialShareResult(false, null, null), "ShareLink success!", 1 },
    };

    [Theory]
    [MemberData(nameof(ShareOutcomes))]
    public void A_share_reports_the_first_matching_outcome(SocialShareResult answer, string status, int shareCalls)
    {
        var client = new ScriptedSocialClient { ShareAnswer = answer };
        using var s = new Setup(client);

        s.Manager.ShareOnFacebook();

        Assert.Equal(["https://example.org/game"], client.Shares);
        Assert.Equal(status, s.Status);
        Assert.True(s.Logged(status));
        Assert.Equal(shareCalls, s.Listener.Shared);
    }

    [Fact]
    public void Without_labels_every_step_still_runs_and_logs()
    {
        var client = new ScriptedSocialClient { LoginGives = Token("public_profile"), ShareAnswer = new(false, null, "9") };
        client.AnswerAs("Ada", "");
        using var s = new Setup(client, labels: false);

        s.Manager.LogInFacebook();
        s.Manager.ShareOnFacebook();

        Assert.Equal("Ada", s.Manager.GetUserName());
        Assert.True(File.Exists(s.Manager.ProfilePicturePath));
        Assert.True(s.Logged("PostID : 9"));
    }

    [Fact]
    public void Before_any_login_the_getters_are_empty_and_nobody_is_logged_in()
    {
        using var s = new Setup();

        Assert.Equal("", s.Manager.GetUserName());
        Assert.Equal("", s.Manager.GetUsereEmail());
        Assert.Equal("", s.Manager.GetUserAccessToken());
        Assert.False(s.Manager.IsFacebookLoggedIn());
    }

    public static TheoryData<string, byte[]?> BadPictures()
    {
        var png = PngCodec.Encode(AvatarPainter.Paint("Ada"));
        return new TheoryData<string, byte[]?>
        {
            { "missing", null },
            { "empty", [] },
            { "truncated", png[..(png.Length * 2 / 3)] },
            { "not a PNG", "this is a text file"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_cached_picture_gives_no_sprite_and_a_warning(string what, byte[]? content)
    {
        using var s = new Setup();
        if (content is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(s.Manager.ProfilePicturePath)!);
            File.WriteAllBytes(s.Manager.ProfilePicturePath, content);
        }

        Assert.Null(s.Manager.GetUserProfilePicture());
        Assert.True(s.Log.At(LogLevel.Warning).Any(e => e.Message.Contains("profile picture", StringComparison.Ordinal)), what);
    }

    [Fact]
    public void A_second_manager_is_gone_at_the_end_of_the_frame_after_reporting_another_activation()
    {
        using var s = new Setup();
        Assert.Equal(1, s.Client.Inits);
        var second = s.World.CreateObject("FacebookManager (2)");
        second.AddComponent<FacebookManager>();

        Assert.Equal(1, s.Client.Inits);
        Assert.Equal(2, s.Client.Activations);
        Assert.Same(s.Manager, FacebookManager.Instance);
        s.Host.RunFrame();
        Assert.False(second.IsAlive());
        Assert.Same(s.Manager, FacebookManager.Find(s.World));
    }

    [Fact]
    public void Each_scene_hands_the_manager_its_labels_and_a_scene_that_went_is_never_written_to()
    {
        using var folder = new TempFolder();
        var world = new World(new WorldOptions { DataFolder = folder.Path });
        var host = new HeadlessHost(world);
        var client = new ScriptedSocialClient();
        world.AddSystem(client);
        Text? first = null;
        Text? second = null;
        world.Scenes.Register(0, "Start", w =>
        {
            w.CreateObject("FacebookManager").AddComponent<FacebookManager>();
            first = w.CreateObject("Status").AddComponent<Text>();
            w.CreateObject("Labels").AddComponent<FacebookLabels>().errorDisplay = first;
        });
        world.Scenes.Register(1, "Level", w =>
        {
            second = w.CreateObject("Status").AddComponent<Text>();
            var labels = w.CreateObject("Labels");
            using (w.BeginBuild())
            {
                labels.AddComponent<FacebookLabels>().errorDisplay = second;
            }
        });
        world.Scenes.Register(2, "Bare", _ => { });
        world.Scenes.LoadScene(0);
        host.RunFrame();
        var manager = FacebookManager.Find(world)!;
        var firstLabel = first!;

        world.Scenes.LoadScene(1);
        host.RunFrame();
        manager.ShareOnFacebook();
        Assert.Same(second, manager.errorDisplay);
        Assert.Equal("ShareLink success!", second!.Content);
        Assert.Equal("", firstLabel.Content);

        world.Scenes.LoadScene(2);
        host.RunFrame();
        client.ShareAnswer = new SocialShareResult(true, "x", null);
        manager.ShareOnFacebook();
        Assert.Null(manager.errorDisplay);
        Assert.Equal("ShareLink success!", second.Content);
    }
}
