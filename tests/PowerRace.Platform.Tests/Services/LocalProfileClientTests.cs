/*
 * Checks the client that stands in for a social login with a profile kept on the machine. Setup
 * builds a world on a given folder, registers the client with a scripted Prompt, initialises it
 * and runs one frame; a second Setup on the same folder acts as a relaunch, since only the
 * settings on disk are shared. Requests go through Setup.Call, which demands that the callback
 * stays silent until the next frame and has come by its end. The tests then look at the result,
 * the client's login state, the stored settings or the clipboard.
 */
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;
using PowerRace.Platform.Tests.Storage;

namespace PowerRace.Platform.Tests.Services;

/// <summary>The local profile: login through its prompt, graph answers from the profile, sharing to the clipboard, nothing secret stored.</summary>
public class LocalProfileClientTests
{
    /// <summary>
    /// Answers at once, inside AskForProfile, with the reply fixed at construction; null plays a
    /// form the user cancelled.
    /// </summary>
    private sealed class Prompt(LocalProfile? reply) : ILoginPrompt
    {
        public int Asked { get; private set; }

        public LocalProfile? Offered { get; private set; }

        public void AskForProfile(LocalProfile? current, Action<LocalProfile?> answer)
        {
            Asked++;
            Offered = current;
            answer(reply);
        }
    }

    private sealed class Setup
    {
        public Setup(string folder, LocalProfile? reply = null)
        {
            World = new World(new WorldOptions { DataFolder = folder });
            Host = new HeadlessHost(World);
            // The prompt is set before Init and the frame, so it is in place before the first
            // request.
            Client = new LocalProfileClient(World) { Prompt = new Prompt(reply) };
            World.AddSystem(Client);
            Client.Init(() => { }, _ => { });
            Host.RunFrame();
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public LocalProfileClient Client { get; }

        /// <summary>
        /// Sends a request and returns its answer. The Prompt replies synchronously, so the check
        /// before RunFrame proves that the client itself holds the answer back, and callers can
        /// rely on never being called back from inside their own request.
        /// </summary>
        public T Call<T>(Action<Action<T>> request)
        {
            T? result = default;
            var answered = false;
            request(r =>
            {
                result = r;
                answered = true;
            });
            Assert.False(answered);
            Host.RunFrame();
            Assert.True(answered);
            return result!;
        }

        /// <summary>
        /// Asks for three permissions, of which the client grants only the first two.
        /// </summary>
        public SocialLoginResult LogIn() => Call<SocialLoginResult>(cb => Client.LogInWithReadPermissions(["public_profile", "email", "user_friends"], cb));

        public SocialGraphResult Graph(string query, SocialGraphMethod method = SocialGraphMethod.Get) => Call<SocialGraphResult>(cb => Client.GraphRequest(query, method, cb));
    }

    [Fact]
    public void Login_grants_public_profile_and_email_and_keeps_the_profile_but_never_the_token()
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path, new LocalProfile("  Ada Lovelace ", "ada@example.org"));

        var result = s.LogIn();

        Assert.False(result.Cancelled);
        Assert.True(s.Client.IsLoggedIn);
        var token = s.Client.CurrentAccessToken!;
        Assert.Equal(["public_profile", "email"], token.Permissions);
        // The id is computed from the trimmed name, so the spaces typed around it do not make
        // another user.
        Assert.Equal(LocalProfileClient.UserIdFor(new LocalProfile("Ada Lovelace", "ada@example.org")), token.UserId);
        Assert.Equal("Ada Lovelace", s.World.Settings.GetString(LocalProfileClient.NameKey));
        // Reading the file, not the settings object, also proves that the login has already been
        // saved.
        var stored = File.ReadAllText(s.World.Settings.FilePath);
        Assert.DoesNotContain(token.TokenString, stored, StringComparison.Ordinal);
        // Printing a token, in a log line for example, must not reveal its string.
        Assert.DoesNotContain(token.TokenString, token.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_relaunch_is_logged_in_as_the_same_user_with_a_new_token()
    {
        using var folder = new TempFolder();
        var first = new Setup(folder.Path, new LocalProfile("Ada", "ada@example.org"));
        first.LogIn();
        var firstToken = first.Client.CurrentAccessToken!;

        // No reply is given to this prompt, so the login can only come from the profile stored by
        // the first Setup.
        var again = new Setup(folder.Path);

        Assert.True(again.Client.IsLoggedIn);
        // The user id depends on the profile and stays the same, while the token string is made
        // anew for each launch.
        Assert.Equal(firstToken.UserId, again.Client.CurrentAccessToken!.UserId);
        Assert.NotEqual(firstToken.TokenString, again.Client.CurrentAccessToken.TokenString);
        Assert.Equal("Ada", again.Client.Profile!.Name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_cancelled_form_or_an_empty_name_is_a_cancelled_login(string? name)
    {
        using var folder = new TempFolder();
        // A null name stands for a cancelled form; otherwise the form is answered with a blank
        // name and an email, which must not be enough.
        var s = new Setup(folder.Path, name is null ? null : new LocalProfile(name, "x@y.z"));

        var result = s.LogIn();

        Assert.True(result.Cancelled);
        Assert.False(s.Client.IsLoggedIn);
        // A cancelled login must store nothing, or the next launch would find a profile to log in
        // with.
        Assert.False(s.World.Settings.HasKey(LocalProfileClient.NameKey));
    }

    [Fact]
    public void Without_a_prompt_a_login_is_cancelled_with_a_warning()
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path);
        s.Client.Prompt = null;

        // With no prompt to ask, the client has to answer by itself; Call still requires that
        // answer on the next frame and not at once.
        Assert.True(s.LogIn().Cancelled);
    }

    /// <summary>
    /// A null entry marks a request that has to fail: an unknown field, an unknown path or a method
    /// other than Get. The leading slash is optional.
    /// </summary>
    public static TheoryData<string, SocialGraphMethod, string?, string?> GraphCases => new()
    {
        { "/me?fields=name", SocialGraphMethod.Get, "name", "Ada Lovelace" },
        { "/me?fields=email", SocialGraphMethod.Get, "email", "ada@example.org" },
        { "me?fields=id,name", SocialGraphMethod.Get, "name", "Ada Lovelace" },
        { "/me?fields=birthday", SocialGraphMethod.Get, null, null },
        { "/me/friends", SocialGraphMethod.Get, null, null },
        { "/me?fields=name", SocialGraphMethod.Post, null, null },
    };

    [Theory]
    [MemberData(nameof(GraphCases))]
    public void Graph_requests_answer_from_the_profile_or_fail_with_a_text(string query, SocialGraphMethod method, string? entry, string? expected)
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path, new LocalProfile("Ada Lovelace", "ada@example.org"));
        s.LogIn();

        var result = s.Graph(query, method);

        if (entry is null)
        {
            Assert.False(string.IsNullOrEmpty(result.Error));
            return;
        }

        Assert.Null(result.Error);
        Assert.Equal(expected, result.ResultDictionary![entry]);
        // The id comes with every successful answer, even when the query asks for the name alone.
        Assert.Equal(s.Client.CurrentAccessToken!.UserId, result.ResultDictionary["id"]);
    }

    [Fact]
    public void The_picture_request_answers_a_square_picture_of_the_asked_size()
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path, new LocalProfile("Ada Lovelace", ""));
        s.LogIn();

        var result = s.Graph("me/picture?type=square&height=128&width=128");
        Assert.Null(result.Error);
        Assert.Equal((128, 128), (result.Texture!.Width, result.Texture.Height));
        // The picture is painted from the profile's name, so it equals the painter's own output at
        // 128 × 128.
        Assert.Equal(AvatarPainter.Paint("Ada Lovelace").Rgba, result.Texture.Rgba);

        // Sizes out of range are answered with an error text and are not clamped; one bad
        // dimension is enough.
        Assert.False(string.IsNullOrEmpty(s.Graph("me/picture?width=0").Error));
        Assert.False(string.IsNullOrEmpty(s.Graph("me/picture?height=99999").Error));
    }

    [Fact]
    public void Graph_requests_without_a_login_fail()
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path);

        Assert.False(string.IsNullOrEmpty(s.Graph("/me?fields=name").Error));
        Assert.Null(s.Graph("/me?fields=name").ResultDictionary);
    }

    [Fact]
    public void Logging_out_forgets_the_profile_on_disk_too()
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path, new LocalProfile("Ada", "ada@example.org"));
        s.LogIn();

        s.Client.LogOut();

        Assert.False(s.Client.IsLoggedIn);
        Assert.Null(s.Client.CurrentAccessToken);
        // A new Setup reads the folder again, so this fails if the logout cleared only memory.
        Assert.False(new Setup(folder.Path).Client.IsLoggedIn);
    }

    /// <summary>
    /// Only absolute http and https links may be shared; other schemes are refused even though they
    /// parse as a Uri.
    /// </summary>
    public static TheoryData<string?, bool> ShareCases => new()
    {
        { "https://brackenmoor.com/games/powerrace", true },
        { "http://example.org/x?y=1", true },
        { "", false },
        { null, false },
        { "not a link", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void Sharing_puts_a_web_link_on_the_clipboard_and_answers_without_a_post_id(string? link, bool shared)
    {
        using var folder = new TempFolder();
        var s = new Setup(folder.Path);
        var clipboard = new MemoryClipboard(s.World.Debug);
        // Registered after the client was initialised, so the client has to find the clipboard
        // when it shares.
        s.World.AddSystem(clipboard);

        var result = s.Call<SocialShareResult>(cb => s.Client.ShareLink(link, "", "", null, cb));

        // A refused link is an error, not a cancellation, and leaves the clipboard without text.
        Assert.False(result.Cancelled);
        Assert.Null(result.PostId);
        Assert.Equal(shared, result.Error is null);
        // The clipboard gets the Uri's normalised form, which can differ from the text passed in.
        Assert.Equal(shared ? new Uri(link!).AbsoluteUri : null, clipboard.Text);
    }

    [Fact]
    public void Initialising_readies_the_app_event_client_and_answers_once_per_call()
    {
        using var folder = new TempFolder();
        var world = new World(new WorldOptions { DataFolder = folder.Path });
        var host = new HeadlessHost(world);
        var events = OfflineAppEvents.InFolder(world);
        world.AddSystem(events);
        var client = new LocalProfileClient(world);
        world.AddSystem(client);
        var answers = 0;

        // Init only starts the work: the client counts as initialised, and the callback runs, in
        // the next frame.
        client.Init(() => answers++, _ => { });
        Assert.False(client.IsInitialized);
        host.RunFrame();

        Assert.True(client.IsInitialized);
        Assert.True(events.IsInitialized);
        Assert.Equal(1, answers);
        // A second frame shows that the callback was dropped after its first use.
        host.RunFrame();
        Assert.Equal(1, answers);
    }
}
