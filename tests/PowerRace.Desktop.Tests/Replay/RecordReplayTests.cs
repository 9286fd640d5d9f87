/*
 * Checks that a recorded run, replayed from its file alone, ends with the same state and prints
 * the same level lines. Two tests start from autoplayed runs supplied by RecordedRun, one compares
 * such a run with an unrecorded one, and two use PlayByHand, which drives a world and a Recorder
 * directly to get inputs at known frames. Recordings go to a TempFolder as JSON lines, then
 * ProgramRun.Replay runs the program in process. Exit code 0 means the replay matched and 3 means
 * it differed.
 */
using System.Numerics;
using System.Text.Json;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Storage;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>A game recorded as it plays replays to the same state hashes and level lines.</summary>
public class RecordReplayTests
{
    [Fact]
    public void An_autoplayed_level_recorded_headless_replays_to_the_same_level_lines()
    {
        // The shared recording is held as text, so it is written out again here because the replay
        // takes a path.
        var recorded = RecordedRun.OneLevel;
        using var folder = new TempFolder();
        var file = folder.File("run.jsonl");
        File.WriteAllText(file, recorded.Text);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(recorded.LevelLines, replay.OutputLines);
        Assert.Contains("matches", replay.Error, StringComparison.Ordinal);

        // The file holds what the replay was checked against: the start tap, the player's presses, hashes and the level line.
        var records = recorded.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var header = records[0];
        Assert.Equal(("PowerRace", 1, 1UL), (header.GetProperty("recording").GetString(), header.GetProperty("format").GetInt32(), header.GetProperty("seed").GetUInt64()));
        Assert.Equal("[1280,720]", header.GetProperty("screen").GetRawText());
        Assert.Equal(1, header.GetProperty("storedLevel").GetInt32());
        Assert.Equal(RecordingFormat.GameVersion, header.GetProperty("game").GetString());
        // Exactly one tap may be in the file; a second one, or none, fails the test.
        Assert.Single(records, r => r.TryGetProperty("tap", out _));
        Assert.Contains(records, r => r.TryGetProperty("ui", out var ui) && ui[0].GetProperty("name").GetString()!.EndsWith("Button", StringComparison.Ordinal));
        // The last record carries the frame count. Integer division drops an unfinished block of
        // 60 frames, so 150 frames would need 2 hashes.
        var frames = records[^1].GetProperty("end").GetInt64();
        Assert.Equal(frames / 60, records.Count(r => r.TryGetProperty("hash", out _)));
        Assert.Equal(recorded.LevelLines, records.Where(r => r.TryGetProperty("level", out _)).Select(r => r.GetProperty("level").GetRawText()));
    }

    [Fact]
    public void Recording_does_not_change_what_the_run_plays()
    {
        using var folder = new TempFolder();

        // Seed 1 and one level repeat the settings behind RecordedRun.OneLevel, so recording is
        // the difference under test; with another seed the comparison would mean nothing.
        var plain = ProgramRun.Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", folder.Path);

        Assert.Equal(0, plain.Code);
        // Take(1) keeps the level line and drops the summary the run prints after it.
        Assert.Equal(RecordedRun.OneLevel.LevelLines, plain.OutputLines.Take(1));
    }

    [Fact]
    public void A_recording_starts_from_the_stored_level_and_replays_from_it()
    {
        var recorded = RecordedRun.Make(levels: 1, seed: "9", prepareDataDir: data =>
        {
            // Runs before the program starts, and Save puts the level on disk where the run will
            // read it. The replay is given no data folder, so it can learn of level 5 only from
            // the recording's header.
            var store = SettingsStore.InFolder(data, new Debug());
            store.SetInt(GameManager.LevelKey, 5);
            store.Save();
        });
        using var folder = new TempFolder();
        var file = folder.File("run.jsonl");
        File.WriteAllText(file, recorded.Text);

        var replay = ProgramRun.Replay(file);

        Assert.Contains("\"storedLevel\":5", recorded.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("{\"level\":5,\"scene\":2,", recorded.LevelLines[0], StringComparison.Ordinal);
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(recorded.LevelLines, replay.OutputLines);
    }

    [Fact]
    public void Pad_buttons_keys_taps_resizes_pauses_and_uneven_frame_times_replay_to_the_same_state()
    {
        using var folder = new TempFolder();
        var file = folder.File("hand.jsonl");
        var (hashes, frames) = PlayByHand(file);
        var records = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        // PlayByHand steps 400 frames, so this expects 400 / 60 = 6 state hashes.
        Assert.Contains($"{frames} frames, {frames / 60} state hashes", replay.Error, StringComparison.Ordinal);
        Assert.Equal(frames / 60, hashes.Count);
        Assert.Contains(records, r => r.TryGetProperty("pad", out var p) && p.GetRawText() == "[\"A\"]");
        // Comparing raw JSON pins the order too: two buttons queued before the same frame share
        // one record, in the order they were pressed.
        Assert.Contains(records, r => r.TryGetProperty("pad", out var p) && p.GetRawText() == "[\"DpadUp\",\"RightShoulder\"]");
        Assert.Contains(records, r => r.TryGetProperty("keys", out var k) && k.GetRawText() == "[\"Alpha4\"]");
        Assert.Contains(records, r => r.TryGetProperty("keysUp", out var k) && k.GetRawText() == "[\"Alpha4\"]");
        Assert.Contains(records, r => r.TryGetProperty("tap", out var t) && t.GetRawText() == "[100.5,700.25]");
        Assert.Contains(records, r => r.TryGetProperty("release", out _));
        Assert.Contains(records, r => r.TryGetProperty("screen", out var s) && s.GetRawText() == "[1600,900]");
        Assert.Contains(records, r => r.TryGetProperty("timeScale", out var s) && s.GetSingle() == 0f);
        Assert.Contains(records, r => r.TryGetProperty("timeScale", out var s) && s.GetSingle() == 1f);
    }

    [Fact]
    public void A_replay_that_misses_one_pad_press_names_the_first_frame_whose_state_differs()
    {
        using var folder = new TempFolder();
        var file = folder.File("hand.jsonl");
        PlayByHand(file);
        var lines = File.ReadAllLines(file);
        // If no line matches, the index is -1 and the next line throws, so the test cannot pass
        // without having removed a press.
        var at = Array.FindIndex(lines, l => l.Contains("\"pad\":[\"DpadUp\",\"RightShoulder\"]", StringComparison.Ordinal));
        var frame = JsonDocument.Parse(lines[at]).RootElement.GetProperty("frame").GetInt64();
        // Takes out one button with its leading comma, which leaves valid JSON and keeps DpadUp,
        // so the replay differs by a single press.
        lines[at] = lines[at].Replace(",\"RightShoulder\"", "", StringComparison.Ordinal);
        File.WriteAllLines(file, lines);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 3, replay.ToString());
        // State is hashed each 60 frames, so a difference shows at the next multiple of 60 after
        // the press: frame 90 gives (90 / 60 + 1) * 60 = 120.
        var firstHashAfter = ((frame / 60) + 1) * 60;
        // The space after the number stops 120 from also matching 1200.
        Assert.Contains($"first differs from the recording's at frame {firstHashAfter} ", replay.Error, StringComparison.Ordinal);
        // "   at " opens the lines of a .NET stack trace, so the difference must be reported as a
        // message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", replay.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A game played by hand as the window feeds it, recorded: frame times that vary, A on the title, the d-pad and a
    /// key in the race, a tap, a resize and a pause. Returns the recorded hashes and the frame count.
    /// </summary>
    private static (List<string> Hashes, long Frames) PlayByHand(string file)
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(world);
        var host = new HeadlessHost(world);
        var input = world.Input;
        long frames;
        // The recorder gets the world's own seed and exists before the first scene loads, so the
        // file covers the run from its start. Leaving the block disposes it before the file is
        // read below.
        using (var recorder = new Recorder(world, file, seed: 3))
        {
            world.Scenes.LoadScene(GameScenes.StartSceneIndex);
            for (var i = 1; i <= 400; i++)
            {
                // Input is queued before RunFrame so that the frame about to run takes it in.
                // Presses and releases sit two frames apart, and the time scale stays 0 for frames
                // 230 to 259.
                switch (i)
                {
                    case 10: input.QueuePadButtonDown(PadButton.A); break;
                    case 90:
                        input.QueuePadButtonDown(PadButton.DpadUp);
                        input.QueuePadButtonDown(PadButton.RightShoulder);
                        break;
                    case 150: input.QueueKeyDown(Key.Alpha4); break;
                    case 152: input.QueueKeyUp(Key.Alpha4); break;
                    case 170: input.QueuePrimaryPress(new Vector2(100.5f, 700.25f)); break;
                    case 172: input.QueuePrimaryRelease(); break;
                    case 200: host.ScreenSize = new Vector2(1600, 900); break;
                    case 230: world.Time.TimeScale = 0f; break;
                    case 260: world.Time.TimeScale = 1f; break;
                }

                // A window's frames: never quite the same length.
                host.RunFrame(0.014f + (i % 7 * 0.001f));
                // Must follow each RunFrame, since this call closes the frame's record and
                // advances the recorder's frame count.
                recorder.AfterFrame();
            }

            frames = recorder.Frames;
        }

        var hashes = File.ReadAllLines(file).Where(l => l.Contains("\"hash\"", StringComparison.Ordinal)).ToList();
        // Guards the script itself: the run must have reached scene 1 and the resize must have got
        // to the UI, or the replay would be compared over less than intended.
        Assert.Equal(1, world.Scenes.ActiveSceneIndex);
        Assert.True(world.GetSystem<UiSystem>()!.ScreenSize == new Vector2(1600, 900));
        return (hashes, frames);
    }
}
