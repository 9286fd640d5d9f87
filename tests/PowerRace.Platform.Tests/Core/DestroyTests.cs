/*
 * Pins down when a destroy request takes hold and what it takes with it. Each test asks the world
 * to destroy an object or a component, then runs frames, because the request is only carried out
 * at the end of a frame. A Recorder's journal shows the order of callbacks, and KillOnUpdate makes
 * the request from inside a frame.
 */
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_OnDisable_then_OnDestroy()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var victim = t.Create("victim");
        // The journal is attached after AddComponent, when Awake and OnEnable have already run, so
        // the expected list begins with Start.
        victim.AddComponent<Recorder>().journal = journal;
        // Created after the victim, the killer updates after it, which is why "r.Update" comes
        // before "killed".
        var killer = t.Create("killer").AddComponent<KillOnUpdate>();
        killer.target = victim;
        killer.journal = journal;

        t.Host.RunFrame();

        // The victim still late-updates in the frame of the request.
        Assert.Equal(["r.Start", "r.Update", "killed", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], journal);
        Assert.False(victim.IsAlive());
        Assert.DoesNotContain(victim, t.World.Objects);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time_and_takes_the_children()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var child = t.Create("child", parent);
        // At 60 frames a second 0.5 s is 30 frames: the parent outlives the 29th and is gone after
        // the 30th.
        t.World.Destroy(parent, 0.5f);

        t.Host.RunFrames(29);
        Assert.True(parent.IsAlive());
        t.Host.RunFrame();
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void IsAlive_is_false_for_null_and_for_destroyed_objects_and_their_components()
    {
        GameObject? none = null;
        Component? noComponent = null;
        using var t = new TestWorld();
        var go = t.Create();
        var r = go.AddComponent<Recorder>();
        // IsAlive can be called on a null reference without throwing, so callers need no null
        // check first.
        Assert.False(none.IsAlive());
        Assert.False(noComponent.IsAlive());
        Assert.True(go.IsAlive());
        Assert.True(r.IsAlive());

        t.World.Destroy(go);
        // Even a request made between frames waits for the end of the next one.
        Assert.True(go.IsAlive());
        t.Host.RunFrame();
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var t = new TestWorld();
        var go = t.Create();
        var r = go.AddComponent<Recorder>();
        t.World.Destroy(r);
        t.Host.RunFrame();
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(r.IsAlive());
    }

    private sealed class KillOnUpdate : Component
    {
        public GameObject? target;
        public List<string>? journal;

        protected internal override void Update()
        {
            World.Destroy(target);
            journal?.Add("killed");
        }
    }
}
