using System.Numerics;
using System.Text.Json;
using com.brackenmoor.SDK;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// Text typed into the login form is recorded as stand-ins, never as the name or e-mail address typed, and the
/// replay types the stand-ins into the same form to the same state.
/// </summary>
public sealed class TypedTextRecordingTests : IDisposable
{
    private const string Name = "Ann Lee";
    private const string Email = "ann.lee@example.org";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_login_typed_by_hand_replays_to_the_same_state_and_the_file_holds_neither_name_nor_address()
    {
        var file = _folder.File("login.jsonl");
        var profile = LogInByHand(file);

        var text = File.ReadAllText(file);
        var replay = ProgramRun.Replay(file);

        Assert.Equal(new LocalProfile(Name, Email), profile);
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.DoesNotContain("Ann", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Lee", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("example", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(LocalProfileClient.UserIdFor(profile!), text, StringComparison.Ordinal);
        var typed = string.Concat(File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.TryGetProperty("typed", out _)).Select(r => r.GetProperty("typed").GetString()));
        Assert.Equal("*** ***" + TypedMask.Pair + new string('*', Email.Length), typed);
    }

    [Fact]
    public void A_replay_that_types_nothing_cancels_the_login_and_differs_from_the_recording()
    {
        var file = _folder.File("login.jsonl");
        LogInByHand(file);
        var lines = File.ReadAllLines(file).Select(l => System.Text.RegularExpressions.Regex.Replace(l, ",\"typed\":\"[^\"]*\"", "")).ToArray();
        File.WriteAllLines(file, lines);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 3, replay.ToString());
        Assert.Contains("first differs from the recording's", replay.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("abc", "***")]
    [InlineData(" a\t b\u00A0", " * * ")]
    [InlineData("\u00E9\u20AC@.", "****")]
    [InlineData("\U0001F600x", TypedMask.Pair + "*")]
    [InlineData(@"\uD83Dx", "**")] // a lone surrogate: unescaped in the test, as an attribute cannot hold one
    [InlineData("\n\r\u0007", "")]
    public void Typed_characters_are_kept_as_stand_ins_the_form_treats_alike(string typed, string kept)
    {
        typed = System.Text.RegularExpressions.Regex.Unescape(typed);
        var into = new char[typed.Length * 2];

        var length = TypedMask.Mask([.. typed], into);

        Assert.Equal(kept, new string(into, 0, length));
    }

    /// <summary>
    /// A tap on LOG IN, the name typed over several frames with a character outside the basic plane that a
    /// Backspace takes back, Tab, the e-mail address, Enter; then the profile corner shows the new picture.
    /// Returns the profile the recorded world logged in with.
    /// </summary>
    private static LocalProfile? LogInByHand(string file)
    {
        using var world = new World(new WorldOptions { Seed = 2 });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        var input = world.Input;
        using (var recorder = new Recorder(world, file, seed: 2))
        {
            world.Scenes.LoadScene(GameScenes.StartSceneIndex);
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    host.RunFrame();
                    recorder.AfterFrame();
                }
            }

            void Type(string text)
            {
                foreach (var c in text)
                {
                    input.QueueTypedChar(c);
                }

                Frames(3);
            }

            Frames(30);
            input.QueuePrimaryPress(new Vector2(1100f, 64f));
            Frames(2);
            input.QueuePrimaryRelease();
            Frames(5);
            Assert.True(input.KeyboardCaptured, "the login form is open");
            Type("Ann");
            Type(" Lee");
            Type("\U0001F600\t");
            input.QueueKeyDown(Key.Backspace);
            Frames(2);
            input.QueueKeyUp(Key.Backspace);
            input.QueueKeyDown(Key.Tab);
            Frames(2);
            input.QueueKeyUp(Key.Tab);
            Type(Email[..7]);
            Type(Email[7..]);
            input.QueueKeyDown(Key.Enter);
            Frames(2);
            input.QueueKeyUp(Key.Enter);
            Frames(120);
        }

        Assert.True(FacebookManager.Find(world) is not null && world.GetSystem<ISocialClient>() is { IsLoggedIn: true });
        return world.GetSystem<LocalProfileClient>()?.Profile;
    }
}
