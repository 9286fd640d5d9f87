/*
 * Checks how scenes are registered by build index, requested and swapped. LoadScene only records a
 * request; the next frame run by t.Host removes the old scene's objects, calls the registered
 * builder and then runs the component callbacks. The tests therefore compare the state before and
 * after RunFrame, using the world's object list, a journal filled by Recorder components and the
 * scene manager's failure event.
 */
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Scenes;

public class SceneManagerTests
{
    [Fact]
    public void A_load_is_applied_at_the_start_of_the_next_frame_and_keeps_persistent_objects()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        GameObject? keeper = null;
        GameObject? local = null;
        t.World.Scenes.Register(0, "start", w =>
        {
            keeper = w.CreateObject("keeper");
            w.DontDestroyOnLoad(keeper);
            var child = w.CreateObject("label", keeper.Transform);
            local = w.CreateObject("prompt");
            // Journal and label are set after AddComponent, yet "prompt.Awake" is expected in this
            // journal, so Awake has to wait until the builder has set them.
            var r = local.AddComponent<Recorder>();
            r.journal = journal;
            r.label = "prompt";
        });
        t.World.Scenes.Register(1, "level", w => w.CreateObject("track"));

        t.World.Scenes.LoadScene(0);
        // The index stays at -1 until the first requested scene has been applied.
        Assert.Equal(-1, t.World.Scenes.ActiveSceneIndex);
        t.Host.RunFrame();
        Assert.Equal(0, t.World.Scenes.ActiveSceneIndex);
        Assert.Equal(["prompt.Awake", "prompt.OnEnable", "prompt.Start", "prompt.Update", "prompt.LateUpdate"], journal);

        t.World.Scenes.LoadScene(1);
        // The request alone destroys nothing; the old scene lives on until the frame starts.
        Assert.True(local.IsAlive());
        t.Host.RunFrame();

        Assert.Equal(1, t.World.Scenes.ActiveSceneIndex);
        Assert.False(local.IsAlive());
        Assert.True(keeper.IsAlive());
        // The label was not marked persistent itself; it survives because its parent was.
        Assert.True(keeper!.Transform.Find("label")!.GameObject.IsAlive());
        Assert.Equal(["keeper", "label", "track"], t.World.Objects.Select(o => o.Name));
        Assert.Equal("prompt.OnDestroy", journal[^1]);
    }

    [Fact]
    public void Several_requests_in_one_frame_load_once_and_the_last_one_wins()
    {
        using var t = new TestWorld();
        var builds = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so each builder captures its own copy;
            // without it they would all add 3.
            var index = i;
            t.World.Scenes.Register(i, $"s{i}", _ => builds.Add(index));
        }

        t.World.Scenes.LoadScene(1);
        t.World.Scenes.LoadScene(1);
        t.World.Scenes.LoadScene(2);
        // The second frame would reveal a request left over from the first one.
        t.Host.RunFrames(2);
        Assert.Equal([2], builds);
    }

    [Fact]
    public void A_scene_whose_builder_fails_leaves_nothing_half_built_and_says_which_scene()
    {
        using var t = new TestWorld();
        var failures = new List<int>();
        t.World.Scenes.SceneLoadFailed += (i, _) => failures.Add(i);
        t.World.Scenes.Register(3, "broken level", w =>
        {
            // An object is created before the throw, so the empty object list below proves that
            // the partial scene was removed.
            w.CreateObject("track").AddComponent<Recorder>();
            throw new FormatException("level3.json: field 'finishZ' is missing");
        });

        t.World.Scenes.LoadScene(3);
        // The builder's exception must not escape RunFrame; it is reported through the event and
        // the log, which carries both the exception's text and the scene's name.
        t.Host.RunFrame();

        Assert.Empty(t.World.Objects);
        Assert.Equal([3], failures);
        Assert.True(t.Log.Contains(LogLevel.Error, "finishZ"));
        Assert.True(t.Log.Contains(LogLevel.Error, "broken level"));
    }

    [Fact]
    public void Unknown_or_duplicate_build_indexes_are_refused()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register(0, "start", _ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.LoadScene(5));
        Assert.Throws<InvalidOperationException>(() => t.World.Scenes.Register(0, "again", _ => { }));
    }
}
