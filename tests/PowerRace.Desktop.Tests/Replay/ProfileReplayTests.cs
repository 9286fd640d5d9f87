using System.Numerics;
using System.Text.Json;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// A game that starts logged in (a profile kept from an earlier run) shows the profile's picture, and a tap there
/// opens its menu rather than the login form: the recording keeps a stand-in of that profile, never its name or
/// address, and the replay starts logged in with the stand-in.
/// </summary>
public sealed class ProfileReplayTests : IDisposable
{
    private static readonly Vector2 ProfileCorner = new(1100f, 64f);
    private static readonly Vector2 ChangeButton = new(1100f, 264f);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_game_started_logged_in_replays_logged_in_with_a_stand_in_of_the_profile()
    {
        var data = LoggedInFolder("Ann Lee", "ann@example.org");
        var file = _folder.File("logged-in.jsonl");
        var changedTo = PlayByHand(data, file);

        var header = JsonDocument.Parse(File.ReadLines(file).First()).RootElement;
        var replay = ProgramRun.Replay(file);

        Assert.Equal(new LocalProfile("Bo", "ann@example.org"), changedTo);
        Assert.Equal("{\"name\":\"*** ***\",\"email\":\"***************\",\"picture\":true}", header.GetProperty("profile").GetRawText());
        Assert.DoesNotContain("Ann", File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("example", File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);
        Assert.True(replay.Code == 0, replay.ToString());
    }

    [Fact]
    public void A_replay_that_starts_logged_out_differs_where_the_picture_shows()
    {
        var file = _folder.File("logged-in.jsonl");
        PlayByHand(LoggedInFolder("Ann", ""), file);
        var lines = File.ReadAllLines(file);
        var profile = JsonDocument.Parse(lines[0]).RootElement.GetProperty("profile").GetRawText();
        lines[0] = lines[0].Replace(",\"profile\":" + profile, "", StringComparison.Ordinal);
        File.WriteAllLines(file, lines);

        var replay = ProgramRun.Replay(file);

        Assert.Equal("{\"name\":\"***\",\"email\":\"\",\"picture\":true}", profile);
        Assert.True(replay.Code == 3, replay.ToString());
        Assert.Contains("first differs from the recording's at frame 60 ", replay.Error, StringComparison.Ordinal);
    }

    /// <summary>A data folder a player logged in to through the form, as a relaunch finds it.</summary>
    private string LoggedInFolder(string name, string email)
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using var world = new World(new WorldOptions { Seed = 5, DataFolder = data });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        host.RunFrames(30);
        Tap(world, host.RunFrames, ProfileCorner);
        Type(world, host.RunFrames, name);
        world.Input.QueueKeyDown(Key.Tab);
        host.RunFrames(2);
        Type(world, host.RunFrames, email);
        world.Input.QueueKeyDown(Key.Enter);
        host.RunFrames(60);
        Assert.Equal(new LocalProfile(name, email), world.GetSystem<LocalProfileClient>()?.Profile);
        return data;
    }

    /// <summary>
    /// In the start screen of a game that starts logged in: a wait while the picture shows, a tap on it (its menu
    /// opens), CHANGE (the form opens with the kept name), the name erased and "Bo" typed, Enter. Returns the profile the
    /// game ends logged in with.
    /// </summary>
    private static LocalProfile? PlayByHand(string data, string file)
    {
        using var world = new World(new WorldOptions { Seed = 5, DataFolder = data });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        using (var recorder = new Recorder(world, file, seed: 5))
        {
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    host.RunFrame();
                    recorder.AfterFrame();
                }
            }

            world.Scenes.LoadScene(GameScenes.StartSceneIndex);
            Frames(90);
            Tap(world, Frames, ProfileCorner);
            Tap(world, Frames, ChangeButton);
            Assert.True(world.Input.KeyboardCaptured, "the login form is open");
            for (var i = 0; i < 7; i++)
            {
                world.Input.QueueKeyDown(Key.Backspace);
                Frames(1);
                world.Input.QueueKeyUp(Key.Backspace);
                Frames(1);
            }

            Type(world, Frames, "Bo");
            world.Input.QueueKeyDown(Key.Enter);
            Frames(90);
        }

        return world.GetSystem<LocalProfileClient>()?.Profile;
    }

    private static void Tap(World world, Action<int> frames, Vector2 at)
    {
        world.Input.QueuePrimaryPress(at);
        frames(2);
        world.Input.QueuePrimaryRelease();
        frames(5);
    }

    private static void Type(World world, Action<int> frames, string text)
    {
        foreach (var c in text)
        {
            world.Input.QueueTypedChar(c);
        }

        frames(3);
    }
}
