/*
 * Fixes the order and the number of callbacks a component gets through its life. Recorders write
 * each callback to a shared journal, and the tests compare it after switching objects or
 * components on and off and running frames. Where Awake and OnEnable matter, the recorder is set
 * up inside a build scope, which holds them back until the scope closes; without one they run
 * inside AddComponent, before a journal can be attached. Spawner and Thrower disturb the Update
 * pass from within.
 */
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.Create();
        using (t.World.BeginBuild())
        {
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            // Written before the scope closes, so "built" coming ahead of "r.Awake" proves that
            // waking was held back.
            journal.Add("built");
        }

        t.Host.RunFrames(2);

        Assert.Equal(
            ["built", "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate"],
            journal);
    }

    [Fact]
    public void Awake_runs_at_once_outside_a_build_scope_and_not_for_an_inactive_object_until_activated()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var active = t.Create();
        var awake = active.AddComponent<Recorder>();
        Assert.True(awake.IsActiveAndEnabled); // Awake and OnEnable already ran inside AddComponent

        var sleeping = t.Create();
        sleeping.SetActive(false);
        // On an inactive object nothing runs yet, so the journal can be attached here and still
        // catch Awake.
        var r = sleeping.AddComponent<Recorder>();
        r.journal = journal;
        t.Host.RunFrame();
        Assert.Empty(journal);

        sleeping.SetActive(true);
        t.Host.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void Activating_an_active_object_runs_no_second_OnEnable_and_deactivating_runs_OnDisable_once()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.Create();
        using (t.World.BeginBuild())
        {
            go.AddComponent<Recorder>().journal = journal;
        }

        go.SetActive(true);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(false);

        // No frame has run, so there is no Start; of the four calls only the first deactivation
        // changes anything.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], journal);
    }

    [Fact]
    public void A_parent_deactivation_reaches_every_child_and_reactivation_keeps_an_inactive_child_asleep()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.Create("parent");
        var child = t.Create("child", parent);
        var hidden = t.Create("hidden", parent);
        using (t.World.BeginBuild())
        {
            child.AddComponent<Recorder>().journal = journal;
            var h = hidden.AddComponent<Recorder>();
            h.journal = journal;
            h.label = "h";
            // Switched off before the scope closes, so it never wakes; an "h." entry in the
            // journal would fail the test.
            hidden.SetActive(false);
        }

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, which the parent does not touch; ActiveInHierarchy
        // also takes the parents into account.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        // Coming back runs OnEnable again but not Awake, which a component gets once.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], journal);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Disabled_components_skip_Update_and_Start_waits_until_first_enabled()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.Create();
        Recorder r;
        using (t.World.BeginBuild())
        {
            r = go.AddComponent<Recorder>();
            r.journal = journal;
            // Disabling a component, unlike deactivating its object, does not hold back Awake;
            // only OnEnable and what follows wait.
            r.Enabled = false;
        }

        t.Host.RunFrames(2);
        Assert.Equal(["r.Awake"], journal);

        r.Enabled = true;
        t.Host.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_added_during_Update_starts_next_frame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.Create();
        var spawner = go.AddComponent<Spawner>();
        spawner.journal = journal;

        t.Host.RunFrame();
        // The new component wakes during this frame, when the spawner's build scope closes, but
        // gets no Update yet.
        Assert.DoesNotContain("new.Update", journal);
        t.Host.RunFrame();
        // A single "new.LateUpdate" after two frames shows that it was left out of the first
        // frame's LateUpdate as well.
        Assert.Equal(["new.Awake", "new.OnEnable", "new.Start", "new.Update", "new.LateUpdate"], journal);
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_with_the_object_name_and_the_others_keep_updating()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        t.Create("before").AddComponent<Recorder>().journal = journal;
        // Placed between the two recorders, so an exception that broke off the pass would silence
        // the one after it.
        t.Create("Faulty Wall").AddComponent<Thrower>();
        var after = t.Create("after").AddComponent<Recorder>();
        after.journal = journal;
        after.label = "a";

        t.Host.RunFrames(2);

        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.Equal(2, journal.Count(j => j == "a.Update"));
        var errors = t.Log.At(LogLevel.Error).ToList();
        // One error per frame: a component that throws is not switched off but called again in the
        // next frame.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Faulty Wall", e.Context, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("boom", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void Update_order_is_creation_order_and_stable()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The names are out of alphabetical order, so sorting by name could not pass for creation
        // order.
        foreach (var name in new[] { "c", "a", "b" })
        {
            var r = t.Create(name).AddComponent<Recorder>();
            r.journal = journal;
            r.label = name;
        }

        // Two frames, so an order that changed from one pass to the next would show.
        t.Host.RunFrames(2);
        var updates = journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["c.Update", "a.Update", "b.Update", "c.Update", "a.Update", "b.Update"], updates);
    }

    private sealed class Spawner : Component
    {
        public List<string>? journal;
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
            {
                return;
            }

            // Without this flag the second frame would spawn another recorder and add its Awake
            // and OnEnable to the journal.
            _done = true;
            // The scope delays Awake until the journal and label are set; otherwise the first two
            // entries would be lost.
            using (World.BeginBuild())
            {
                var r = World.CreateObject("new").AddComponent<Recorder>();
                r.journal = journal;
                r.label = "new";
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
