/*
 * Checks when a clip's events fire as the animator moves through it, and which methods they reach.
 * Each case sets up a figure with HeroAnimation.Hero, runs frames of chosen lengths and then reads
 * what the receiving components wrote down. Receivers are found by method name on the animator's
 * own object, and the overload is chosen by the event's argument. The private components at the
 * end play the receivers, among them one that throws, one with an unusable parameter and one that
 * changes the state from inside an event.
 */
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Each row holds frame lengths in seconds and the footfalls they must give. The last row ends
    /// at 1.45 s, far enough into the third pass for its right step, which the single frame of 1.3
    /// s does not reach.
    /// </summary>
    public static TheoryData<float[], string[]> FramePatterns => new()
    {
        // One second at 60 fps: two passes of the 0.5 s loop, each foot once per pass.
        { Enumerable.Repeat(1f / 60f, 60).ToArray(), ["L", "R", "L", "R"] },
        // Frames that end exactly on the event times fire each once, not again at the start of the next frame.
        { Enumerable.Repeat(0.125f, 8).ToArray(), ["L", "R", "L", "R"] },
        // One long frame crosses two loop wraps: every pass, in order.
        { [1.3f], ["L", "R", "L", "R", "L"] },
        { [0.1f, 1.3f, 0.05f], ["L", "R", "L", "R", "L", "R"] },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void Footfalls_fire_once_per_pass_of_their_time(float[] frames, string[] expected)
    {
        using var t = new TestWorld();
        var (_, _, steps) = HeroAnimation.Hero(t);

        foreach (var dt in frames)
        {
            t.Host.RunFrame(dt);
        }

        Assert.Equal(expected, steps.calls);
    }

    [Fact]
    public void An_event_at_time_zero_fires_on_entering_and_at_every_loop_and_restart()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        var layer = c.AddLayer();
        layer.AddState("idle", new AnimationClip("idle", 1f, looping: true));
        layer.AddState("cheer", new AnimationClip("cheer", 0.5f, looping: true, [new AnimationEvent(0f, "LeftStep")]));
        var (_, animator, steps) = HeroAnimation.Hero(t, c);
        // The idle clip has no events, so the calls counted below come from "cheer" alone.
        t.Host.RunFrames(3);

        animator.Play("cheer");
        t.Host.RunFrame();
        Assert.Single(steps.calls);

        // The frame that entered the state also moved it on, so 1 + 29 frames make 30/60 s.
        t.Host.RunFrames(29); // 0.5 s after entering: the first wrap
        Assert.Equal(2, steps.calls.Count);

        // The explicit start time of 0 restarts a state that is already playing. Without the
        // restart the next event would be almost a whole loop away and the count would stay at 2.
        animator.Play("cheer", -1, 0f);
        t.Host.RunFrame();
        Assert.Equal(3, steps.calls.Count);
    }

    [Fact]
    public void A_one_off_clip_fires_each_event_once_however_long_it_stays()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        // The events are listed out of time order and one lies exactly on the clip's end. They
        // must still fire by time, and the end event must not be lost.
        c.AddLayer().AddState("death", new AnimationClip("death", 1f, events:
            [new AnimationEvent(1f, "RightStep"), new AnimationEvent(0.4f, "LeftStep")]));
        var (_, _, steps) = HeroAnimation.Hero(t, c);

        // Four seconds in short frames and then one of five, all far past the one-second clip, so
        // a clip that was wrongly played again would add calls.
        t.Host.RunFrames(240);
        t.Host.RunFrame(5f);

        Assert.Equal(["L", "R"], steps.calls);
    }

    [Fact]
    public void Every_component_of_the_object_receives_the_event_in_the_overload_for_its_argument()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddLayer().AddState("shoot", new AnimationClip("shoot", 1f, looping: true,
        [
            new AnimationEvent(0.1f, "Fire", "muzzle"),
            new AnimationEvent(0.2f, "Fire", 2.5f),
            new AnimationEvent(0.3f, "Fire", 7),
            new AnimationEvent(0.4f, "Fire"),
            new AnimationEvent(0.5f, "Kick", "left"),
        ]));
        var (go, _, _) = HeroAnimation.Hero(t, c);
        var overloads = go.AddComponent<Overloads>();
        var plain = go.AddComponent<PlainReceiver>();
        var child = t.Create("child", go).AddComponent<PlainReceiver>();

        // Stops after the last event at 0.5 s and before the loop at 1 s, so each event is met
        // once.
        t.Host.RunFrames(36); // 0.6 s

        Assert.Equal(["string muzzle", "float 2.5", "int 7", "none", "event Kick left@0.5"], overloads.calls);
        Assert.Equal(["Fire", "Fire", "Fire", "Fire"], plain.calls); // a parameterless method takes any call of its name
        Assert.Empty(child.calls); // only the animator's own object
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_neither_the_others_nor_the_animator_stop()
    {
        using var t = new TestWorld();
        var (go, animator, steps) = HeroAnimation.Hero(t);
        // Added after the figure's own Steps and before the second one, so there is a receiver on
        // either side of the exception.
        var thrower = go.AddComponent<ThrowingReceiver>();
        go.AddComponent<Steps>(); // a second receiver after the thrower

        t.Host.RunFrames(60);

        Assert.Equal(2, thrower.attempts);
        Assert.Equal(["L", "R", "L", "R"], steps.calls);
        // Index 1 is the Steps added after the thrower. Its four calls show that the exception did
        // not cut off the receivers behind it.
        Assert.Equal(4, go.GetComponents<Steps>()[1].calls.Count);
        var errors = t.Log.At(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("left foot hurts", e.Message, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Equal("rig/ThrowingReceiver", e.Context));
        // State time runs on across the 0.5 s loops, so a full 1.0 after 60 frames means that no
        // frame was lost to the exceptions.
        Assert.Equal(1.0, animator.GetStateTime(), 4);
    }

    [Fact]
    public void An_event_without_a_receiver_is_skipped_with_a_single_warning()
    {
        using var t = new TestWorld();
        var (go, _, _) = HeroAnimation.Hero(t);
        // With its only receiver gone, both of the clip's event names have nowhere to go.
        t.World.Destroy(go.GetComponent<Steps>());

        t.Host.RunFrames(120);

        var warnings = t.Log.At(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count); // one per event name, not one per footfall
        Assert.Contains(warnings, w => w.Message.Contains("'LeftStep'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Message.Contains("'RightStep'", StringComparison.Ordinal));
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_method_that_cannot_take_an_event_is_reported_once_and_not_called()
    {
        using var t = new TestWorld();
        var (go, _, steps) = HeroAnimation.Hero(t);
        var odd = go.AddComponent<WrongShape>();

        t.Host.RunFrames(120);

        // 120 frames are 2 s, four passes of the loop with two footfalls each.
        Assert.Equal(8, steps.calls.Count); // the right receiver still gets every footfall
        Assert.Equal(0, odd.calls);
        Assert.Single(t.Log.At(LogLevel.Warning), w => w.Message.Contains("WrongShape.LeftStep cannot receive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_that_plays_another_state_ends_the_rest_of_the_old_clips_pass()
    {
        using var t = new TestWorld();
        var (go, animator, steps) = HeroAnimation.Hero(t);
        go.AddComponent<StopOnFirstStep>();

        // Left alone, this frame gives five footfalls. The first one switches to idle, which drops
        // the other four, and idle starts at 0 without taking over the rest of the frame.
        t.Host.RunFrame(1.3f);

        Assert.Equal(["L"], steps.calls);
        Assert.Equal("idle", animator.GetCurrentStateName());
        Assert.Equal(0.0, animator.GetStateTime());
    }

    /// <summary>
    /// Each overload writes its own label, so the list shows which one was chosen as well as the
    /// value it was given.
    /// </summary>
    private sealed class Overloads : Component
    {
        public readonly List<string> calls = [];

        public void Fire(string s) => calls.Add("string " + s);

        public void Fire(float f) => calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Fire(int i) => calls.Add("int " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Fire() => calls.Add("none");

        // Private receivers are found too, like the footstep operations of a component.
        private void Kick(AnimationEvent e) => calls.Add($"event {e.FunctionName} {e.StringParameter}@{e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    private sealed class PlainReceiver : Component
    {
        public readonly List<string> calls = [];

        public void Fire() => calls.Add("Fire");
    }

    private sealed class ThrowingReceiver : Component
    {
        public int attempts;

        public void LeftStep()
        {
            // Counted before the throw, so failed calls are counted too.
            attempts++;
            throw new InvalidOperationException("left foot hurts");
        }
    }

    private sealed class WrongShape : Component
    {
        public int calls;

        /// <summary>
        /// The 1 makes a call visible even if it were made with a zero vector.
        /// </summary>
        public void LeftStep(System.Numerics.Vector3 where) => calls += (int)where.X + 1;
    }

    private sealed class StopOnFirstStep : Component
    {
        /// <summary>
        /// Changes the state from within the event call, while the animator is still working
        /// through the frame's events.
        /// </summary>
        public void LeftStep() => GetComponent<Animator>()!.Play("idle");
    }
}
