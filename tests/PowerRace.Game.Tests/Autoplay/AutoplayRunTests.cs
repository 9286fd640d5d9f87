/*
 * Drives AutoplayRun over whole levels and checks the record it keeps of each: level, scene,
 * winner, frames, events and policy. Play takes the number of races to run, reports each finished
 * one to an optional callback and returns a summary, while Levels grows across calls on the same
 * run. The other tests cover equal seeds, a start from a stored level, and the two ways a run
 * stops with an exception. Each world has its own temporary folder, because the stored level
 * decides where a run begins.
 */
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;

namespace PowerRace.Game.Tests.Autoplay;

/// <summary>The automatic player's run over the real levels: each race played to its end, its winner recorded.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void A_run_plays_each_race_to_its_end_retrying_a_loss_and_going_on_after_a_win()
    {
        using var folder = new TempFolder();
        // The seed fixes how the races go, which is why the winners can be listed exactly below.
        using var t = new GameTestWorld(folder.Path, seed: 8);
        var run = new AutoplayRun(t.World);
        var heard = new List<LevelRecord>();

        // Two races played to win, one with no power pressed, which the rival takes; it is retried and won.
        var summaries = new List<RunSummary> { run.Play(2, heard.Add) };
        // The policy is changed between calls on the same run, so only the third race is played
        // without pressing a power.
        run.Player.Policy = AutoplayPolicy.None;
        summaries.Add(run.Play(1, heard.Add));
        run.Player.Policy = AutoplayPolicy.Fitting;
        summaries.Add(run.Play(1, heard.Add));

        Assert.Equal(heard, run.Levels);
        var levels = run.Levels;
        Assert.Equal((1, 1), (levels[0].Level, levels[0].Scene));
        for (var i = 0; i < levels.Count; i++)
        {
            var r = levels[i];
            // A race without a winner throws here at once, since there would be no event to expect
            // for it.
            var ending = r.Winner switch
            {
                Winners.Player => "Level Achieved",
                Winners.Rival => "Level Failed",
                _ => throw new Xunit.Sdk.XunitException($"level {r.Level} has no winner"),
            };
            Assert.Equal([$"Level Start {r.Level}", $"{ending} {r.Level}"], r.Events);
            // Levels cycle through three scenes: level 3 gives (2 % 3) + 1 = 3, and level 4 gives
            // (3 % 3) + 1 = 1.
            Assert.Equal(((r.Level - 1) % 3) + 1, r.Scene);
            Assert.InRange(r.GameSeconds, 15, 60);
            if (i > 0)
            {
                // A loss is retried at the same level; a win goes on to the next.
                var before = levels[i - 1];
                // With the winners listed below, the levels run 1, 2, 3 and 3 again.
                Assert.Equal(before.Level + (before.Winner == Winners.Player ? 1 : 0), r.Level);
            }
        }

        // Both ends happen: the rival takes the third race, which is then retried and won.
        Assert.Equal([Winners.Player, Winners.Player, Winners.Rival, Winners.Player], levels.Select(r => r.Winner));
        Assert.Equal(["fitting", "fitting", "none", "fitting"], levels.Select(r => r.Policy));
        Assert.Equal((4, 3), (summaries.Sum(r => r.Levels), summaries.Sum(r => r.Wins)));
        // The summaries count two frames that belong to no level record; the frame limit test
        // expects the same two on top of its level's frames.
        Assert.Equal(levels.Sum(r => r.Frames), summaries.Sum(r => r.Frames) - 2);
        // The last race was won at level 3, yet 3 is still on disk: a win alone does not store the
        // next level.
        Assert.Equal(levels[^1].Level, t.StoredLevelOnDisk());
        Assert.Empty(t.Log.At(PowerRace.Platform.LogLevel.Error));
    }

    [Fact]
    public void Runs_with_the_same_seed_record_the_same_levels()
    {
        using var folderA = new TempFolder();
        // Two folders, so that neither world can pick up a level the other has stored.
        using var folderB = new TempFolder();
        using var worldA = new GameTestWorld(folderA.Path, seed: 5);
        using var worldB = new GameTestWorld(folderB.Path, seed: 5);
        var a = new AutoplayRun(worldA.World);
        var b = new AutoplayRun(worldB.World);
        a.Play(4);
        b.Play(4);

        Assert.Equal(a.Levels.Select(Describe), b.Levels.Select(Describe));
    }

    [Fact]
    public void A_level_that_never_ends_stops_the_run_after_its_frame_limit()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);
        // With an endless delay the panel's button is never pressed, so the level's scene never
        // gives way to another and the limit of 3000 frames has to stop the run.
        var run = new AutoplayRun(t.World, new AutoPlayer { NextLevelDelay = double.PositiveInfinity }) { MaxFramesPerLevel = 3000 };

        var e = Assert.Throws<InvalidOperationException>(() => run.Play(1));

        Assert.Contains("scene 1 did not end within 3000 frames", e.Message, StringComparison.Ordinal);
        // The limit trips in the first frame beyond it, the 3001st, after two frames spent before
        // the level.
        Assert.Equal(2 + 3001, run.Host.Frames);

        // The race itself ended; only the panel's button was never pressed.
        Assert.True(t.Find<LevelLayout>()!.completePanel!.ActiveSelf || t.Find<LevelLayout>()!.failedPanel!.ActiveSelf);
    }

    [Fact]
    public void A_level_scene_that_fails_to_build_stops_the_run_with_its_error()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path, registerScenes: w =>
        {
            // Registers just the start scene and a level 1 whose builder throws, so the run gets
            // through the start before it fails.
            w.Scenes.Register(GameScenes.StartSceneIndex, "Start", StartSceneBuilder.Build);
            w.Scenes.Register(1, "broken", _ => throw new InvalidDataException("no track"));
        });

        var e = Assert.Throws<InvalidOperationException>(() => new AutoplayRun(t.World).Play(1));

        Assert.Contains("scene 1 failed to build: no track", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_starts_from_the_stored_level()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);
        // Stored before the run is created, so the run finds it; level 7 belongs to scene ((7 - 1)
        // % 3) + 1 = 1.
        t.World.Settings.SetInt(GameManager.LevelKey, 7);

        var run = new AutoplayRun(t.World);
        run.Play(1);

        Assert.Equal((7, 1), (run.Levels[0].Level, run.Levels[0].Scene));
        Assert.NotNull(run.Levels[0].Winner);
    }

    /// <summary>
    /// Joins the events into the text so that their content and order are compared. The frame count
    /// is included, so equal runs must agree to the frame.
    /// </summary>
    private static string Describe(LevelRecord r) => $"{r.Level}/{r.Scene}/{r.Winner}/{r.Frames}/{string.Join(",", r.Events)}";
}
