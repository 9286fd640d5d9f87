/*
 * Plays the smash run in the game's own scenes on a headless host and checks how it is entered,
 * ended, timed and stored. Most cases go in through EnterSmashRun, some then change the live hero
 * or course, and they run frames until the hero's Outcome is set. The end panel comes up later
 * than the outcome, so cases that read it run on for a while first. What the game stored is read
 * through a second settings store opened on the same folder, which shows what reached the disk.
 */
using System.Globalization;
using System.Numerics;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.SmashHero;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Storage;

namespace PowerRace.Game.Tests.Smash;

/// <summary>The smash run in the game's real scenes: entered from the start scene, played to its end, timed and kept.</summary>
public class SmashRunTests
{
    // Well past the time limit at 60 frames a second.
    private const int RunFrames = 60 * 130;

    public enum Entry
    {
        ButtonTap,
        KeyS,
        /// <summary>
        /// The contrasting case: a tap that misses the smash button has to start the race, in scene
        /// 1.
        /// </summary>
        TapElsewhere,
    }

    [Theory]
    [InlineData(Entry.ButtonTap, SmashRun.SceneIndex)]
    [InlineData(Entry.KeyS, SmashRun.SceneIndex)]
    [InlineData(Entry.TapElsewhere, 1)]
    public void The_smash_button_and_S_start_the_smash_run_without_also_starting_the_race(Entry entry, int expectedScene)
    {
        // A fresh folder for each case, so no level or best time kept by another case is found.
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.Host.RunFrame();

        switch (entry)
        {
            case Entry.ButtonTap:
                t.Host.Tap(SmashRunButton.CentreOn1280x720);
                break;
            case Entry.KeyS:
                t.Host.PressKey(Key.S);
                break;
            default:
                t.Host.Tap();
                break;
        }

        // A scene load is applied by a later frame than the one that asks for it, so the active
        // scene is read only after these two.
        t.Host.RunFrame();
        t.Host.RunFrame();

        Assert.Equal(expectedScene, t.ActiveScene);
        if (expectedScene == SmashRun.SceneIndex)
        {
            // The level number and its events stay where they were.
            Assert.Equal(0, t.Game.currentLevel);
            // A race level reports its start as an app event and keeps its number under the level
            // key, so an empty list and no stored level show that no race began behind the smash
            // run.
            Assert.Empty(t.EventTexts);
            Assert.Null(t.StoredLevelOnDisk());
        }
    }

    [Fact]
    public void The_start_scene_shows_the_stored_best_smash_time()
    {
        using var folder = new TempFolder();
        var store = SettingsStore.InFolder(folder.Path, new Debug());
        // 41.25 lies exactly midway between two tenths, so the expected 41.3 also pins that a half
        // is rounded up.
        store.SetString(SmashRun.BestKey, "41.25");
        // Saved before the world is made, so that the game finds the value on disk when the start
        // scene asks for it.
        store.Save();
        var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.Host.RunFrame();

        Assert.Equal(SmashRunEntry.BestPrefix + "41.3 s", t.Find<SmashRunEntry>()!.bestText!.Content);
    }

    [Fact]
    public void A_whole_run_smashes_every_obstacle_knocks_the_end_gang_over_and_keeps_its_time_as_the_best()
    {
        using var folder = new TempFolder();
        var t = EnterSmashRun(folder.Path);
        var hero = t.Find<SmashHeroController>()!;
        // Its height is read relative to the parent, so only the spectator's own hop counts and
        // not where the stand is placed.
        var spectator = t.Find<SpectatorCheer>()!.Transform.GetChild(0);
        var spectatorHighest = 0f;

        // Outcome stays null while the run goes on. RunUntil gives false when the frames run out
        // first, so a hero who gets stuck fails here and not in the checks below.
        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, RunFrames));

        // The spectators cheer once the end gang is down.
        t.Host.RunUntil(() =>
        {
            // The condition never holds, so all 120 frames (two seconds) are run, and the highest
            // point is sampled along the way. A single reading at the end could catch the
            // spectator between two hops.
            spectatorHighest = MathF.Max(spectatorHighest, spectator.LocalPosition.Y);
            return false;
        }, 120);

        Assert.Equal(SmashRun.Finished, hero.Outcome);
        Assert.InRange(hero.Seconds, 20f, 80f);
        var obstacles = t.FindAll<SmashObstacle>();
        Assert.Equal(SmashSceneBuilder.Course.Count, obstacles.Count);
        Assert.All(obstacles, o => Assert.True(o.passed, $"{o.Name} at z {o.Transform.Position.Z} was not passed"));
        foreach (var gang in obstacles.Where(o => o.kind == SmashObstacleKind.Gang))
        {
            Assert.All(gang.GetComponentsInChildren<Ragdoll>(), r => Assert.True(r.IsRagdoll));
        }

        foreach (var wall in obstacles.Where(o => o.kind == SmashObstacleKind.Wall))
        {
            // A smashed wall must have let go of its pieces: each body is moved by physics and
            // each collider is on layer 0.
            Assert.All(wall.GetComponentsInChildren<Rigidbody>(), b => Assert.False(b.IsKinematic));
            Assert.All(wall.GetComponentsInChildren<Collider>(), c => Assert.Equal(0, c.GameObject.Layer));
        }

        foreach (var block in obstacles.Where(o => o.kind == SmashObstacleKind.Block))
        {
            // A smashed block has its MeshDestroy object switched off, and a search without
            // includeInactive would not find it.
            Assert.False(block.GetComponentInChildren<MeshDestroy>(includeInactive: true)!.GameObject.ActiveSelf);
        }

        Assert.All(hero.endGang!.GetComponentsInChildren<Ragdoll>(), r => Assert.True(r.IsRagdoll));
        Assert.Equal(4, hero.endGang.ChildCount);
        // Compared without tolerance: the hero has to end exactly on the platform's spot, not
        // merely near it.
        Assert.Equal(new Vector3(0f, SmashSceneBuilder.PlatformHeight, SmashSceneBuilder.EndPlatformZ), hero.Transform.Position);
        Assert.True(spectatorHighest > 0.3f, $"the spectators never hopped ({spectatorHighest})");
        Assert.True(hero.strongBody!.ActiveSelf);

        var stored = SettingsStore.InFolder(folder.Path, new Debug()).GetString(SmashRun.BestKey);
        // The time is kept as text, so it is parsed without regard to the machine's culture and
        // compared to within a thousandth of a second.
        Assert.Equal(hero.Seconds, float.Parse(stored, CultureInfo.InvariantCulture), 0.001f);
        var hud = t.Find<SmashRunHud>()!;
        Assert.True(hud.EndShown);
        Assert.Equal(SmashRunHud.FinishedTitle, hud.endTitle!.Content);
        Assert.Contains("NEW BEST", hud.endResult!.Content, StringComparison.Ordinal);
        Assert.Empty(t.Log.At(LogLevel.Error));
        Assert.Empty(t.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Run_again_replays_the_run_keeping_the_best_and_to_the_race_loads_the_stored_levels_scene_directly()
    {
        using var folder = new TempFolder();
        var store = SettingsStore.InFolder(folder.Path, new Debug());
        store.SetInt("level", 5);
        // The case needs a best that the run cannot beat. If the hero became faster than 30 s,
        // NewBest would turn true and the check below would fail.
        store.SetString(SmashRun.BestKey, "30");
        store.Save();
        var t = EnterSmashRun(folder.Path);
        var hero = t.Find<SmashHeroController>()!;
        var hud = t.Find<SmashRunHud>()!;
        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, RunFrames));

        // A slower run than the stored best leaves the best alone; the panel follows a moment later.
        Assert.Equal(30f, hero.Best);
        Assert.False(hero.NewBest);
        Assert.False(hud.EndShown);
        Assert.True(t.Host.RunUntil(() => hud.EndShown, 120));
        Assert.True(hud.againButton!.Press());
        // Read after the press but before the frame that applies it, so the count must go up by
        // exactly one.
        var loads = t.World.Scenes.LoadCount;
        t.Host.RunFrame();
        Assert.Equal((SmashRun.SceneIndex, loads + 1), (t.ActiveScene, t.World.Scenes.LoadCount));
        Assert.Equal(SmashRunHud.BestPrefix + "30.0 s", t.Find<SmashRunHud>()!.bestText!.Content);

        // While the run is still going, N must do nothing. The same key leaves for the race once
        // the end panel is up.
        t.World.Input.QueueKeyDown(Key.N);
        t.Host.RunFrame();
        Assert.Equal(SmashRun.SceneIndex, t.ActiveScene);
        hero = t.Find<SmashHeroController>()!;
        // The reload made a new screen, so it is looked up inside the condition; the one held in
        // hud belongs to the scene that is gone.
        Assert.True(t.Host.RunUntil(() => t.Find<SmashRunHud>()!.EndShown, RunFrames));
        t.Host.PressKey(Key.N);
        t.Host.RunFrame();
        t.Host.RunFrame();
        t.Host.RunFrame();

        // Level 5 was the last started: its scene (2) plays it again, with no start scene on the way.
        Assert.Equal((2, loads + 2), (t.ActiveScene, t.World.Scenes.LoadCount));
        Assert.Equal(5, t.Game.currentLevel);
    }

    [Fact]
    public void A_run_not_over_after_120_seconds_of_game_time_ends_as_timed_out()
    {
        using var folder = new TempFolder();
        var t = EnterSmashRun(folder.Path);
        var hero = t.Find<SmashHeroController>()!;
        // A hero who stands still cannot reach the end platform, which leaves the time limit to
        // end the run.
        hero.movementSpeed = 0f;

        // This is 7130 frames, about 118.8 s, and the run must still be open. The next 120 frames
        // take it to about 120.8 s, past the limit, so the end is caught from both sides.
        Assert.False(t.Host.RunUntil(() => hero.Outcome is not null, (60 * 119) - 10));
        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, 60 * 2));

        Assert.Equal(SmashRun.TimedOut, hero.Outcome);
        // The limit is noticed on a frame, so the time may pass it by up to two frames of 1/60 s
        // but may not fall short of it.
        Assert.InRange(hero.Seconds, SmashRun.TimeLimitSeconds, SmashRun.TimeLimitSeconds + (1f / 30f));
        var hud = t.Find<SmashRunHud>()!;
        Assert.True(t.Host.RunUntil(() => hud.EndShown, 120));
        Assert.Equal(SmashRunHud.TimedOutTitle, hud.endTitle!.Content);
        // The store began empty, so a missing key shows that a timed out run is not kept even when
        // there is no best to compare it with.
        Assert.False(SettingsStore.InFolder(folder.Path, new Debug()).HasKey(SmashRun.BestKey));
        Assert.True(t.Log.Contains(LogLevel.Warning, "timed out"));
    }

    [Fact]
    public void A_gang_of_fewer_than_four_is_dashed_through_with_a_clear_error_and_the_run_goes_on()
    {
        using var folder = new TempFolder();
        var t = EnterSmashRun(folder.Path);
        var hero = t.Find<SmashHeroController>()!;
        var gang = t.FindAll<SmashObstacle>().First(o => o.kind == SmashObstacleKind.Gang);
        // Taken from the last member backwards, so that removing one cannot shift the index of the
        // next.
        t.World.Destroy(gang.Transform.GetChild(3).GameObject);
        t.World.Destroy(gang.Transform.GetChild(2).GameObject);
        t.Host.RunFrame();
        Assert.Equal(2, gang.Transform.ChildCount);

        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, RunFrames));

        Assert.Equal(SmashRun.Finished, hero.Outcome);
        Assert.True(t.Log.Contains(LogLevel.Error, "has 2 members and the gang smash needs four"));
        // The two members who are left must still be knocked over, although the four-member smash
        // could not be played.
        Assert.All(gang.GetComponentsInChildren<Ragdoll>(), r => Assert.True(r.IsRagdoll));
    }

    [Fact]
    public void Smashes_that_fail_for_a_missing_effect_still_let_the_hero_run_on_to_the_end()
    {
        using var folder = new TempFolder();
        var t = EnterSmashRun(folder.Path);
        var hero = t.Find<SmashHeroController>()!;
        // Cleared before the first obstacle is reached, so every smash that needs the smoke fails
        // and the hero's way of carrying on is tried again and again.
        hero.smoke = null;

        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, RunFrames));

        Assert.Equal(SmashRun.Finished, hero.Outcome);
        Assert.True(t.Log.Contains(LogLevel.Error, "has no smoke effect"));
        Assert.True(t.Log.Contains(LogLevel.Error, "did not finish; the hero runs on"));
        Assert.All(t.FindAll<SmashObstacle>(), o => Assert.True(o.passed));
    }

    [Fact]
    public void Without_punch_and_pick_clips_the_smashes_wait_a_frame_and_the_run_still_ends()
    {
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path);

        // The scene is built, its objects awake; their first frame, where the clips are read, is still to come.
        t.World.Scenes.SceneLoaded += index =>
        {
            if (index == SmashRun.SceneIndex)
            {
                t.Find<SmashHeroController>()!.rig!.GameObject.GetComponent<Animator>()!.Controller = SmashHeroScene.HeroController(null, null);
            }
        };
        // Loaded directly and not through EnterSmashRun, which returns only after frames have run,
        // when the clips would already have been read and the swapped controller would come too
        // late.
        t.World.Scenes.LoadScene(SmashRun.SceneIndex);
        t.Host.RunFrame();
        var hero = t.Find<SmashHeroController>()!;
        // Both times at zero confirm that the swap came early enough. With the usual clips still
        // in place the rest of the case would prove nothing.
        Assert.Equal((0f, 0f), (hero.PunchTime, hero.PickTime));

        Assert.True(t.Host.RunUntil(() => hero.Outcome is not null, RunFrames));

        Assert.Equal(SmashRun.Finished, hero.Outcome);
        Assert.All(t.FindAll<SmashObstacle>(), o => Assert.True(o.passed));
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Enters as a player does, with S in the start scene, and checks the scene here so that a
    /// failed entry is not mistaken for a failure of the case. The folder stays with the caller,
    /// who can fill it beforehand and read it afterwards.
    /// </summary>
    private static GameTestWorld EnterSmashRun(string folder)
    {
        var t = new GameTestWorld(folder).LaunchStartScene();
        t.Host.PressKey(Key.S);
        t.Host.RunFrame();
        t.Host.RunFrame();
        Assert.Equal(SmashRun.SceneIndex, t.ActiveScene);
        return t;
    }
}
