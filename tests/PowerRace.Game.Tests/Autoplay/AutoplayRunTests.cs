using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;

namespace PowerRace.Game.Tests.Autoplay;

/// <summary>The automatic player's run: one record per level, from wherever the stored level left off.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void A_run_taps_to_start_and_records_each_level_it_plays()
    {
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path);
        t.World.Settings.SetInt(GameManager.LevelKey, 7);
        var run = new AutoplayRun(t.World);
        var heard = new List<LevelRecord>();

        var summary = run.Play(3, heard.Add);

        Assert.Equal(heard, run.Levels);
        Assert.Equal([(7, 1), (8, 2), (9, 3)], run.Levels.Select(r => (r.Level, r.Scene)));
        Assert.All(run.Levels, r => Assert.Null(r.Winner));
        Assert.Equal([["Level Start 7"], ["Level Start 8"], ["Level Start 9"]], run.Levels.Select(r => r.Events));

        // Next level is pressed in the first frame at least a second after the level start.
        Assert.All(run.Levels, r => Assert.Equal(61, r.Frames));
        Assert.All(run.Levels, r => Assert.Equal(61 / 60.0, r.GameSeconds, 4));
        Assert.Equal((3, 0), (summary.Levels, summary.Wins));
        Assert.Equal(2 + (3 * 61), summary.Frames);
        Assert.Equal(9, t.StoredLevelOnDisk());
    }

    [Fact]
    public void Runs_with_the_same_seed_record_the_same_levels()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        var a = new AutoplayRun(new GameTestWorld(folderA.Path, seed: 5).World);
        var b = new AutoplayRun(new GameTestWorld(folderB.Path, seed: 5).World);
        a.Play(4);
        b.Play(4);

        Assert.Equal(a.Levels.Select(Describe), b.Levels.Select(Describe));
    }

    [Fact]
    public void A_level_that_never_ends_stops_the_run_after_its_frame_limit()
    {
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path);
        var run = new AutoplayRun(t.World, new AutoPlayer { NextLevelDelay = 1e6 }) { MaxFramesPerLevel = 120 };

        var e = Assert.Throws<InvalidOperationException>(() => run.Play(1));

        Assert.Contains("scene 1 did not end within 120 frames", e.Message, StringComparison.Ordinal);
        Assert.Equal(2 + 121, run.Host.Frames);
    }

    [Fact]
    public void A_level_scene_that_fails_to_build_stops_the_run_with_its_error()
    {
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path, registerScenes: w =>
        {
            w.Scenes.Register(GameScenes.StartSceneIndex, "Start", StartSceneBuilder.Build);
            w.Scenes.Register(1, "broken", _ => throw new InvalidDataException("no track"));
        });

        var e = Assert.Throws<InvalidOperationException>(() => new AutoplayRun(t.World).Play(1));

        Assert.Contains("scene 1 failed to build: no track", e.Message, StringComparison.Ordinal);
    }

    private static string Describe(LevelRecord r) => $"{r.Level}/{r.Scene}/{r.Frames}/{string.Join(",", r.Events)}";
}
