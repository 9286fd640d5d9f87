/*
 * Exercises pausing and resuming of frame steps, including from inside the Update pass while it is
 * under way. Steppers creates components whose order of creation is their order in the pass, runs
 * one frame to get them started and clears the journal. The tests then pause or resume some of
 * them, directly or by cues that a Stepper acts on in its own Update, and compare the journal of
 * the next frame. The last tests cover pauses that end when a watched transform changes.
 */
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
        /// <summary>
        /// -1 marks a stepper that has not updated yet, so it cannot be taken for a real count.
        /// </summary>
        public long passesSeen = -1;

        public void Pause() => PauseFrameSteps();

        public void Resume() => ResumeFrameSteps();

        public bool PauseUntilChanged(Transform watched) => PauseFrameStepsUntilChanged(watched);

        protected internal override void Update()
        {
            journal.Add(label + ".Update");
            // Read in mid-pass, since the answer depends on whether the pass has gone by the
            // watched component's place.
            passesSeen = World.UpdatePassesReached(watch ?? this);
            resumeInUpdate?.Resume();
            pauseInUpdate?.Pause();
            if (pauseSelfInUpdate)
            {
                // Cleared first so that the cue works once; a later resume would otherwise be
                // undone at the next Update.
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

        // Gets the start-up out of the way, so the journals compared later hold only the frame
        // steps under test.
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
        // Two sleepers, one behind the stepper that wakes it and one ahead, cover both outcomes in
        // a single frame.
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
        // b leaves the pass while it is being called and c removes a, which has already had its
        // turn; a pass that merely shifted its position on removal could miss c or d.
        s[1].pauseSelfInUpdate = true;
        s[2].pauseInUpdate = s[0];

        t.Host.RunFrame();

        // The two pauses come after a and b have updated, so they cost them only LateUpdate.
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
        // Taken as a baseline because Steppers has already run a frame.
        var before = t.World.UpdatePassesReached(s[1]);

        t.Host.RunFrame();

        // a looked while the pass had not reached b's place; c looked after it had.
        Assert.Equal(before, s[0].passesSeen);
        // b counts the pass although it is paused and was not called: what counts is that its
        // place has gone by.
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
        // The object is gone since the end of the last frame; a late Resume from someone still
        // holding the reference must not bring it back into the order.
        s[0].Resume();
        journal.Clear();

        t.Host.RunFrame();

        Assert.Equal(["b.Update", "b.LateUpdate"], journal);
    }

    [Theory]
    [InlineData("own move")]
    [InlineData("parent move")]
    [InlineData("parent turn")]
    [InlineData("layer")]
    [InlineData("resumed")]
    public void A_component_paused_until_a_change_wakes_for_a_move_above_it_or_a_layer_change_and_not_before(string change)
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "parent", "watcher");
        // The watcher hangs one unit to the side of the parent, so turning the parent moves it in
        // the world though its local position stays the same.
        s[1].Transform.SetParent(s[0].Transform, worldPositionStays: false);
        s[1].Transform.LocalPosition = new System.Numerics.Vector3(1f, 0f, 0f);
        // Paused only after the set-up moves, so that none of them counts as the change being
        // waited for.
        Assert.True(s[1].PauseUntilChanged(s[1].Transform));

        // Unrelated changes (the parent's own layer, another object) leave it asleep.
        s[0].GameObject.Layer = 3;
        t.Create("bystander").Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        t.Host.RunFrame();
        // The parent's layer is its own affair and does not wake the child, while its moves and
        // turns do.
        Assert.DoesNotContain("watcher.Update", journal);

        switch (change)
        {
            case "own move": s[1].Transform.LocalPosition = new System.Numerics.Vector3(2f, 0f, 0f); break;
            case "parent move": s[0].Transform.Position = new System.Numerics.Vector3(0f, 0f, 1f); break;
            case "parent turn": s[0].Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
            case "layer": s[1].GameObject.Layer = 4; break;
            // The "resumed" case: an explicit Resume ends this kind of pause as well, without any
            // change to the transform.
            default: s[1].Resume(); break;
        }

        journal.Clear();
        t.Host.RunFrame();
        // Woken between frames, the watcher gets both steps in the very next frame, in its place
        // after the parent.
        Assert.Equal(["parent.Update", "watcher.Update", "parent.LateUpdate", "watcher.LateUpdate"], journal);
    }

    [Fact]
    public void Only_one_component_waits_on_a_transform_and_a_second_one_is_told_so_and_keeps_running()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var s = Steppers(t, journal, "a", "b");
        Assert.True(s[0].PauseUntilChanged(s[0].Transform));
        // Asking again for the transform it already waits on succeeds; only a different component
        // is turned away.
        Assert.True(s[0].PauseUntilChanged(s[0].Transform));
        Assert.False(s[1].PauseUntilChanged(s[0].Transform));
        // A refused caller is not paused, so it must check the result and go on polling for
        // changes itself.
        Assert.False(s[1].FrameStepsPaused);

        t.Host.RunFrame();
        Assert.Equal(["b.Update", "b.LateUpdate"], journal);
    }
}
