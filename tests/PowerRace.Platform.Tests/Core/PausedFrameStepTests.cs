using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

/// <summary>
/// Components that pause their frame steps are left out of Update and LateUpdate, and come back in their own place in
/// the order, exactly as if they had been called all along and done nothing.
/// </summary>
public class PausedFrameStepTests
{
    /// <summary>Journals its frame steps; on cue it pauses or resumes itself or another stepper.</summary>
    private sealed class Stepper : Component
    {
        public List<string> journal = [];
        public string label = "";
        public Stepper? resumeInUpdate;
        public Stepper? pauseInUpdate;
        public bool pauseSelfInUpdate;
        public Stepper? watch;
        public long passesSeen = -1;

        public void Pause() => PauseFrameSteps();

        public void Resume() => ResumeFrameSteps();

        protected internal override void Update()
        {
            journal.Add(label + ".Update");
            passesSeen = World.UpdatePassesReached(watch ?? this);
            resumeInUpdate?.Resume();
            pauseInUpdate?.Pause();
            if (pauseSelfInUpdate)
            {
                pauseSelfInUpdate = false;
                PauseFrameSteps();
            }
        }

        protected internal override void LateUpdate() => journal.Add(label + ".LateUpdate");
    }

    private static Stepper[] Steppers(TestWorld t, List<string> journal, params string[] labels)
    {
        var made = new Stepper[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            made[i] = t.Create(labels[i]).AddComponent<Stepper>();
            made[i].journal = journal;
            made[i].label = labels[i];
        }

        t.Host.RunFrame();
        journal.Clear();
        return made;
    }

    [Fact]
    public void A_paused_component_gets_no_frame_steps_until_resumed_and_then_keeps_its_place_in_the_order()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b", "c");

        s[1].Pause();
        t.Host.RunFrame();
        Assert.Equal(["a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], journal);
        Assert.True(s[1].FrameStepsPaused);

        // Paused, then disabled and enabled again: still paused, and back in the middle once resumed.
        s[1].Enabled = false;
        s[1].Enabled = true;
        t.Host.RunFrame();
        Assert.DoesNotContain("b.Update", journal);

        journal.Clear();
        s[1].Resume();
        t.Host.RunFrame();
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], journal);
    }

    [Fact]
    public void Resumed_by_a_component_before_it_in_the_order_it_is_called_the_same_frame_and_by_one_after_it_only_from_LateUpdate_on()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b", "c", "d");
        s[1].Pause();
        s[3].Pause();
        s[0].resumeInUpdate = s[3];
        s[2].resumeInUpdate = s[1];

        t.Host.RunFrame();

        // d lies ahead of a's place when a wakes it; b lies behind c's, so this frame's Update pass has gone by.
        Assert.Equal(
            ["a.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate"],
            journal);
    }

    [Fact]
    public void Pausing_itself_or_one_behind_it_during_the_pass_skips_nobody_else()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b", "c", "d");
        s[1].pauseSelfInUpdate = true;
        s[2].pauseInUpdate = s[0];

        t.Host.RunFrame();

        Assert.Equal(["a.Update", "b.Update", "c.Update", "d.Update", "c.LateUpdate", "d.LateUpdate"], journal);
    }

    [Fact]
    public void The_passes_reached_count_this_frame_only_once_the_pass_has_gone_by_a_components_place()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b", "c");
        s[1].Pause();
        s[0].watch = s[1];
        s[2].watch = s[1];
        var before = t.World.UpdatePassesReached(s[1]);

        t.Host.RunFrame();

        // a looked while the pass had not reached b's place; c looked after it had.
        Assert.Equal(before, s[0].passesSeen);
        Assert.Equal(before + 1, s[2].passesSeen);
        Assert.Equal(before + 1, t.World.UpdatePassesReached(s[1]));
    }

    [Fact]
    public void A_destroyed_paused_component_never_comes_back()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b");
        s[0].Pause();
        t.World.Destroy(s[0].GameObject);
        t.Host.RunFrame();
        s[0].Resume();
        journal.Clear();

        t.Host.RunFrame();

        Assert.Equal(["b.Update", "b.LateUpdate"], journal);
    }
}
