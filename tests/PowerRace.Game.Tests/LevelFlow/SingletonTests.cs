/*
 * Checks that GameManager and LevelManager stay single within a world and separate between worlds.
 * The first two tests bring a second copy into a running world, then look for one survivor and a
 * level number the copy did not move. The other three run several worlds in one process: one after
 * the other, in alternating frames and on parallel threads. They compare GameManager.Instance or
 * the level numbers with each world's own state.
 */
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>One game state and one level manager per world; a second one removes its own object.</summary>
public class SingletonTests
{
    [Fact]
    public void Loading_the_start_scene_again_keeps_the_first_game_state_and_its_level()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        t.TapToPlay();
        var first = t.Game;

        // Loading the start scene again builds a second game state beside the one that survived
        // the loads. The frames after it let the load finish and the newcomer go.
        t.World.Scenes.LoadScene(GameScenes.StartSceneIndex);
        t.Host.RunFrames(2);

        Assert.Same(first, GameManager.Instance);
        Assert.Equal(1, first.currentLevel);
        var managers = t.FindAll<GameManager>();
        Assert.Equal([first], managers);
        // Looks at objects as well as components, since an empty GameManager object left behind
        // would escape the check above.
        Assert.Single(t.World.Objects, o => o.Name == "GameManager");
    }

    [Fact]
    public void A_second_level_manager_in_a_scene_removes_itself_and_the_level_advances_once()
    {
        using var folder = new TempFolder();
        var levels = LevelFiles.LoadAll();
        using var t = new GameTestWorld(folder.Path, registerScenes: w =>
        {
            GameScenes.Register(w, levels);
        });
        t.World.Scenes.SceneLoaded += index =>
        {
            // The start scene raises this event too, and the copy belongs in the level scene
            // alone.
            if (index == 1)
            {
                // Built like the scene's own, while the scene's build is still being woken.
                using (t.World.BeginBuild())
                {
                    t.World.CreateObject("LevelManager (copy)").AddComponent<LevelManager>();
                }
            }
        };
        t.LaunchStartScene().TapToPlay();
        t.Host.RunFrame();

        // Had the copy run its own level start, the number would be 2 and the event would appear
        // twice.
        Assert.Equal(1, t.Game.currentLevel);
        Assert.Equal(["Level Start 1"], t.EventTexts);
        Assert.Single(t.FindAll<LevelManager>());
        Assert.DoesNotContain(t.World.Objects, o => o.Name == "LevelManager (copy)");
    }

    [Fact]
    public void Two_worlds_on_one_thread_one_after_the_other_each_get_their_own_game_state()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        using var a = new GameTestWorld(folderA.Path).LaunchStartScene();
        a.TapToPlay();
        // World a is still open here, so Instance has to move on to b's game state and not stay
        // with the first one made.
        using var b = new GameTestWorld(folderB.Path).LaunchStartScene();

        Assert.NotSame(a.Game, b.Game);
        Assert.Same(b.Game, GameManager.Instance);
        Assert.Equal(0, b.Game.currentLevel);
        b.TapToPlay();
        Assert.Equal(1, b.Game.currentLevel);
        // The tap in b must leave a's number and a's stored level as they were.
        Assert.Equal(1, a.Game.currentLevel);
        Assert.Equal(1, a.StoredLevelOnDisk());
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_on_one_thread_each_move_their_own_level()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        using var a = new GameTestWorld(folderA.Path);
        using var b = new GameTestWorld(folderB.Path);
        // Different levels tell the worlds apart, as both end up in scene 1: a starts at 6, whose
        // offset is 0, and b at 0.
        a.World.Settings.SetInt(GameManager.LevelKey, 7);
        foreach (var t in new[] { a, b })
        {
            t.World.Scenes.LoadScene(0);
        }

        // Frame 0 brings up the start scenes, frame 1 reads the taps and frame 2 runs the level
        // scenes. Stepping a and b in turn makes Instance change hands within every round, so a
        // mix-up would move the wrong number.
        for (var frame = 0; frame < 3; frame++)
        {
            if (frame == 1)
            {
                a.Host.Tap();
                b.Host.Tap();
            }

            a.Host.RunFrame();
            b.Host.RunFrame();
        }

        Assert.Equal((1, 7), (a.ActiveScene, a.Game.currentLevel));
        Assert.Equal((1, 1), (b.ActiveScene, b.Game.currentLevel));
        Assert.Equal(["Level Start 7"], a.EventTexts);
        Assert.Equal(["Level Start 1"], b.EventTexts);
    }

    [Fact]
    public void Worlds_on_parallel_threads_never_see_each_others_singletons()
    {
        var results = new int[4];
        // An exception that escapes a thread would end the whole test process, so each thread
        // keeps its own here. Threads write to separate slots and the test reads them after the
        // joins, so no lock is needed.
        var failures = new Exception?[results.Length];
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            try
            {
                using var folder = new TempFolder();
                using var t = new GameTestWorld(folder.Path).LaunchStartScene();
                t.TapToPlay();
                // Thread i presses next level i times after level 1, so it ends on level i + 1 and
                // a number taken from another thread's world shows up.
                for (var level = 0; level < i; level++)
                {
                    t.Ui.NextLevel();
                    t.RunLoad();
                }

                // The -1 marks a thread whose Instance was not its own world's game state, even if
                // the level happened to match.
                results[i] = GameManager.Instance == t.Game ? t.Game.currentLevel : -1;
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToList();
        // The list holds the threads already made, so the ones joined are the ones started; a lazy
        // query would make new threads each time it was read.
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        // Checked before the results, so a thread that threw shows its exception and not just a 0
        // in the list.
        Assert.All(failures, Assert.Null);
        Assert.Equal([1, 2, 3, 4], results);
    }
}
