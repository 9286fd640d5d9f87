/*
 * Follows the level number from the store to the game state and back. A launch puts the game state
 * one below the stored level; a tap or next level picks scene number mod 3 plus 1 from that state,
 * and the level start then adds one and stores the result. Relaunch tests open a second world on
 * the same folder, so what carries over is what reached the disk. LevelProbe reads the number in
 * the middle of a frame, which a test can't do between frames.
 */
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>The level number through taps, level starts, next level, retry and relaunches, on the real scenes.</summary>
public class LevelProgressTests
{
    [Fact]
    public void Fresh_install_first_tap_plays_level_1_in_scene_1_and_stores_it()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        Assert.Equal(0, t.Game.currentLevel);
        // Launching writes nothing: the store gets its first level from the level start, not from
        // the start scene.
        Assert.Null(t.StoredLevelOnDisk());

        t.TapToPlay();

        Assert.Equal(1, t.ActiveScene);
        Assert.Equal(1, t.Game.currentLevel);
        Assert.Equal(1, t.StoredLevelOnDisk());
        Assert.Equal("LEVEL: 1", t.LevelLabel);
        Assert.Equal(["Level Start 1"], t.EventTexts);
    }

    [Fact]
    public void The_level_start_waits_for_the_end_of_the_scenes_first_frame()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        // Starts at -1 so that a probe that never ran fails the test instead of passing as level
        // 0.
        var levelSeenByFirstUpdate = -1;
        // The probe is added as the level scene loads, so its first Update falls in that scene's
        // first frame, before the level start has raised the number from 0 to 1.
        t.World.Scenes.SceneLoaded += _ =>
            t.World.CreateObject("probe").AddComponent<LevelProbe>().seen = v => levelSeenByFirstUpdate = v;

        t.TapToPlay();

        Assert.Equal(0, levelSeenByFirstUpdate);
        Assert.Equal(1, t.Game.currentLevel);
    }

    /// <summary>
    /// The scene comes from the number before the level start: after level 3 the offset is 0, which
    /// is scene 1, and the start there makes the level 4.
    /// </summary>
    [Fact]
    public void Next_level_cycles_the_three_scenes_and_level_4_is_played_in_scene_1()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.TapToPlay();
        var scenes = new List<int> { t.ActiveScene };
        for (var i = 0; i < 3; i++)
        {
            t.Host.RunFrames(5);
            t.Ui.NextLevel();
            t.RunLoad();
            scenes.Add(t.ActiveScene);
        }

        Assert.Equal([1, 2, 3, 1], scenes);
        Assert.Equal(4, t.Game.currentLevel);
        // The label reads 4 while this field reads 0, so the number on show does not come from the
        // field.
        Assert.Equal(0, t.Ui.currentLevel);
        Assert.Equal("LEVEL: 4", t.LevelLabel);
        Assert.Equal(4, t.StoredLevelOnDisk());
        Assert.Equal(["Level Start 1", "Level Start 2", "Level Start 3", "Level Start 4"], t.EventTexts);
    }

    /// <summary>
    /// For a stored 12 the game state starts at 11, 11 mod 3 is 2, so scene 3 loads and its level
    /// start restores 12.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(4, 3, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(12, 11, 3)]
    public void A_relaunch_replays_the_last_level_started(int stored, int startSceneLevel, int scene)
    {
        using var folder = new TempFolder();
        using var before = new GameTestWorld(folder.Path);
        before.World.Settings.SetInt(GameManager.LevelKey, stored);
        // Without this save the second world would find no stored level in the folder.
        before.World.Settings.Save();

        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        Assert.Equal(startSceneLevel, t.Game.currentLevel);
        t.TapToPlay();

        Assert.Equal(scene, t.ActiveScene);
        Assert.Equal(stored, t.Game.currentLevel);
        Assert.Equal($"LEVEL: {stored}", t.LevelLabel);
        Assert.Equal([$"Level Start {stored}"], t.EventTexts);
    }

    [Fact]
    public void Retry_on_level_5_reloads_scene_2_and_reports_level_5_again()
    {
        using var folder = new TempFolder();
        using var seed = new GameTestWorld(folder.Path);
        seed.World.Settings.SetInt(GameManager.LevelKey, 5);
        seed.World.Settings.Save();

        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.TapToPlay();
        Assert.Equal((2, 5), (t.ActiveScene, t.Game.currentLevel));
        // Kept to tell a real reload from a level that merely went on: scene index and level
        // number are the same before and after the retry.
        var firstLevelManager = LevelManager.Find(t.World);

        t.Host.RunFrames(10);
        t.Ui.Reset();
        // Retry lowers the number at once, before the load, so that the level start's usual step
        // lands on 5 again and not on 6.
        Assert.Equal(4, t.Game.currentLevel);
        t.RunLoad();

        Assert.Equal(2, t.ActiveScene);
        Assert.Equal(5, t.Game.currentLevel);
        Assert.Equal("LEVEL: 5", t.LevelLabel);
        Assert.Equal(5, t.StoredLevelOnDisk());
        Assert.Equal(["Level Start 5", "Level Start 5"], t.EventTexts);
        Assert.NotSame(firstLevelManager, LevelManager.Find(t.World));
    }

    [Fact]
    public void Quitting_after_winning_level_5_before_next_level_replays_level_5()
    {
        using var folder = new TempFolder();
        using var first = new GameTestWorld(folder.Path);
        // A stored 4 plays as level 4 in scene 1, so one next level leads to level 5 in scene 2.
        first.World.Settings.SetInt(GameManager.LevelKey, 4);
        first.World.Settings.Save();

        using var played = new GameTestWorld(folder.Path).LaunchStartScene();
        played.TapToPlay();
        played.Ui.NextLevel();
        played.RunLoad();
        Assert.Equal((2, 5), (played.ActiveScene, played.Game.currentLevel));

        // The race is won and the panel waits for "next level"; the player quits instead.
        played.Host.RunFrames(600);

        // The earlier world is still open here, so the relaunch can only find level 5 if it was
        // saved during play and not on closing.
        using var relaunch = new GameTestWorld(folder.Path).LaunchStartScene();
        Assert.Equal(4, relaunch.Game.currentLevel);
        relaunch.TapToPlay();
        Assert.Equal((2, 5), (relaunch.ActiveScene, relaunch.Game.currentLevel));
    }

    [Fact]
    public void Taps_on_every_frame_until_the_scene_changes_load_scene_1_once()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        var start = t.Find<StartScripts>()!;
        var loadsBefore = t.World.Scenes.LoadCount;

        // Two taps wait for the same frame. They must ask for one load and leave the number alone,
        // as it moves only when the level starts.
        t.Host.Tap();
        t.Host.Tap();
        t.Host.RunFrame();
        Assert.Equal(1, t.World.Scenes.PendingSceneIndex);
        Assert.Equal(0, start.currentLevel);
        Assert.Equal(0, t.Game.currentLevel);

        // These taps fall on the frames around the scene change; a tap that got through would show
        // as a second load or a second level start event.
        for (var i = 0; i < 3; i++)
        {
            t.Host.Tap();
            t.Host.RunFrame();
        }

        Assert.Equal(loadsBefore + 1, t.World.Scenes.LoadCount);
        Assert.Equal(1, t.ActiveScene);
        Assert.Equal(1, t.Game.currentLevel);
        Assert.Equal(["Level Start 1"], t.EventTexts);
    }

    [Fact]
    public void The_level_label_and_game_state_live_on_through_every_scene_load()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        // Both references are taken in the start scene and compared after two loads, so a rebuilt
        // object with the same content would not pass.
        var game = t.Game;
        var label = game.levelText!;
        t.TapToPlay();
        t.Ui.NextLevel();
        t.RunLoad();

        Assert.Same(game, GameManager.Instance);
        Assert.True(label.IsAlive());
        Assert.True(label.GameObject.SurvivesSceneLoads);
        Assert.Equal("LEVEL: 2", label.Content);
        Assert.Null(t.Find<StartScripts>());
    }

    /// <summary>Records the level number its first frame step sees.</summary>
    private sealed class LevelProbe : Component
    {
        public Action<int>? seen;

        protected override void Update()
        {
            seen?.Invoke(GameManager.Instance.currentLevel);
            // Cleared after one call, or the next frame would overwrite the recorded 0 with the
            // started level.
            seen = null;
        }
    }
}
