/*
 * Tests the animator through its public surface: playing states, bool parameters, transitions,
 * clip lists, speed, enabling, controller changes and copying. A test that runs frames builds its
 * own TestWorld, usually takes an animator from HeroAnimation.Hero, then calls the animator and
 * steps the host by whole frames. Expected times are worked out from frame counts, so they hold
 * only with a host step of 1/60 s and the clip lengths set in HeroAnimation. Hero builds a fresh
 * controller unless it is given one, so parameters and states set up in one test do not reach
 * another.
 */
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One host step in seconds, so 6 frames are 0.1 s and 30 frames are 0.5 s throughout these
    /// tests.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A null layer picks Play(name); any other value picks the three-argument Play. There, from is
    /// a fraction of the clip and not seconds: 0.5 on the 0.5 s run must read back as 0.5
    /// normalized, which is 0.25 s in.
    /// </summary>
    [Theory]
    // Play(name): a new state is entered from its start; the playing one runs on.
    [InlineData("idle", null, 0f, "idle", 0f)]
    [InlineData("run", null, 0f, "run", 0.4f)]
    // Play(name, layer, t): restarts from t, even the playing state.
    [InlineData("run", -1, 0f, "run", 0f)]
    [InlineData("run", 0, 0.5f, "run", 0.5f)]
    [InlineData("idle", -1, 0.25f, "idle", 0.25f)]
    public void Play_enters_or_restarts_as_asked(string state, int? layer, float from, string expectedState, float expectedNormalized)
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        t.Host.RunFrames(12); // 0.2 s into the 0.5 s run loop
        Assert.Equal(0.4f, animator.GetNormalizedTime(), 4);

        if (layer is { } l)
        {
            animator.Play(state, l, from);
        }
        else
        {
            animator.Play(state);
        }

        // Read before another frame runs, because Play has to take effect at once and not at the
        // next update.
        Assert.Equal(expectedState, animator.GetCurrentStateName());
        Assert.True(animator.IsInState(expectedState));
        Assert.Equal(expectedNormalized, animator.GetNormalizedTime(), 4);

        // The clock must go on from the new point. One frame adds 1/60 s divided by the clip
        // length: about 0.0333 for the 0.5 s run and 0.0083 for the 2 s idle.
        t.Host.RunFrame();
        var length = animator.GetCurrentState()!.Length;
        Assert.Equal(expectedNormalized + (Frame / length), animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void Layer_minus_one_plays_in_the_first_layer_that_has_the_state()
    {
        using var t = new TestWorld();
        var c = HeroAnimation.Controller();
        // The hero's own layer has index 0 and this one index 1. Only this one has "wave", so the
        // search with -1 must pass over layer 0 and leave its run playing.
        var upper = c.AddLayer("upper");
        upper.AddState("rest", null);
        upper.AddState("wave", new AnimationClip("wave", 1f, looping: true));
        var (_, animator, _) = HeroAnimation.Hero(t, c);
        t.Host.RunFrames(6);

        animator.Play("wave", -1, 0f);
        t.Host.RunFrames(30);

        Assert.Equal(("run", "wave"), (animator.GetCurrentStateName(0), animator.GetCurrentStateName(1)));
        // The 30 frames since Play are 0.5 s, half of the 1 s clip; the 6 frames before it do not
        // count.
        Assert.Equal(0.5f, animator.GetNormalizedTime(1), 4);
        // Without a layer the question covers the upper layer too; with layer 0 it is put to the
        // base layer alone, which is still in run.
        Assert.True(animator.IsInState("wave"));
        Assert.False(animator.IsInState("wave", 0));

        // A layer that lacks the state is left as it is, with a warning.
        animator.Play("idle", 1, 0f);
        Assert.Equal("wave", animator.GetCurrentStateName(1));
        Assert.True(t.Log.Contains(LogLevel.Warning, "no state 'idle' in layer 1"));
        // A missing state only warns, but a layer index past the end throws: with two layers, 2 is
        // the first bad index.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("idle", 2, 0f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_bool_set_by_name_or_by_id_is_the_same_parameter(bool setByName, bool readByName)
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        // No transition in the hero controller depends on m_throw, so the test can flip it without
        // changing the state.
        var id = Animator.StringToHash("m_throw");

        foreach (var value in new[] { true, false, true })
        {
            if (setByName)
            {
                animator.SetBool("m_throw", value);
            }
            else
            {
                animator.SetBool(id, value);
            }

            Assert.Equal(value, readByName ? animator.GetBool("m_throw") : animator.GetBool(id));
            Assert.False(animator.GetBool("m_laser")); // its neighbour is untouched
        }
    }

    [Fact]
    public void Ids_are_stable_FNV_hashes_and_an_undeclared_parameter_is_refused_with_one_warning()
    {
        // FNV-1a 32-bit reference values.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        // These constants lie above int.MaxValue, so unchecked is needed to turn them into the
        // signed int that StringToHash returns.
        Assert.Equal(unchecked((int)0xe40c292cu), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xbf9cf968u), Animator.StringToHash("foobar"));
        Assert.NotEqual(Animator.StringToHash("m_laser"), Animator.StringToHash("m_laser2"));

        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        animator.SetBool("laser", true);
        animator.SetBool("laser", true);

        Assert.False(animator.GetBool("laser"));
        // The name has been used three times by now, in two sets and one get, yet one warning in
        // total may mention it.
        Assert.Single(t.Log.At(LogLevel.Warning), e => e.Message.Contains("'laser' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void Bools_drive_the_laser_pose_in_and_back_to_the_run()
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        t.Host.RunFrames(5);

        animator.SetBool("m_laser", true);
        t.Host.RunFrame();
        Assert.Equal("laser", animator.GetCurrentStateName());

        // The any-state transition does not re-enter the state it already plays.
        t.Host.RunFrames(30);
        Assert.Equal("laser", animator.GetCurrentStateName());
        // The frame that takes the transition leaves the laser at time 0, so just the 30 later
        // frames count: 0.5 s of the 1.5 s clip, or 0.3333.
        Assert.Equal(30 * Frame / 1.5f, animator.GetNormalizedTime(), 4);

        // Cleared by id although it was set by name, so the way back to run also relies on both
        // reaching one parameter.
        animator.SetBool(Animator.StringToHash("m_laser"), false);
        t.Host.RunFrame();
        Assert.Equal("run", animator.GetCurrentStateName());
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Fact]
    public void An_exit_time_holds_the_transition_until_the_clip_has_played_through()
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        animator.SetBool("m_headbutt", true);
        t.Host.RunFrame();
        Assert.Equal("headbutt", animator.GetCurrentStateName());
        animator.SetBool("m_headbutt", false); // condition met at once; the exit time is not

        // The headbutt was entered at time 0 and its clip lasts 1 s. After 59 frames it stands at
        // 0.983, short of the exit time of 1; the 60th frame reaches it and the transition fires.
        t.Host.RunFrames(59);
        Assert.Equal("headbutt", animator.GetCurrentStateName());
        t.Host.RunFrame();
        Assert.Equal("run", animator.GetCurrentStateName());
    }

    [Fact]
    public void The_controller_lists_each_clip_once_with_its_name_and_length()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer();
        var run = new AnimationClip("run", 0.7f, looping: true);
        layer.AddState("run", run);
        layer.AddState("fastRun", run, speed: 2f); // same clip, faster
        layer.AddState("headbutt", new AnimationClip("headbutt", 1.25f));
        layer.AddState("empty", null);
        var upper = c.AddLayer("upper");
        upper.AddState("laser", new AnimationClip("laser", 2f));

        // Clips come in layer order, then in the order their states were added. The run clip
        // appears once for its two states, at its own 0.7 s whatever the state speed, and the
        // state without a clip adds nothing.
        Assert.Equal(
            [("run", 0.7f), ("headbutt", 1.25f), ("laser", 2f)],
            c.AnimationClips.Select(clip => (clip.Name, clip.Length)));

        // Added later: the list follows.
        layer.AddState("smash", new AnimationClip("smash", 1.5f));
        Assert.Equal(1.5f, c.AnimationClips.Single(clip => clip.Name == "smash").Length);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5)]
    [InlineData(2f, 1f, 1.0)]
    [InlineData(1f, 0.5f, 0.25)]
    [InlineData(0.5f, 3f, 0.75)]
    [InlineData(0f, 1f, 0.0)]
    public void Time_advances_by_frame_time_times_animator_speed_times_state_speed(float animatorSpeed, float stateSpeed, double expectedSeconds)
    {
        using var t = new TestWorld();
        var c = HeroAnimation.Controller();
        // The state speed belongs to the controller and is set before the hero gets it, while the
        // animator speed below belongs to the component. Both multiply the 0.5 s that 30 frames
        // give: 0.5 * 0.5 * 3 = 0.75 s.
        c.Layers[0].FindState("idle")!.Speed = stateSpeed;
        var (_, animator, _) = HeroAnimation.Hero(t, c);
        animator.Play("idle");
        animator.Speed = animatorSpeed;

        t.Host.RunFrames(30);

        Assert.Equal(expectedSeconds, animator.GetStateTime(), 4);
    }

    [Fact]
    public void A_disabled_animator_holds_its_time_and_fires_nothing_until_enabled_again()
    {
        using var t = new TestWorld();
        var (_, animator, steps) = HeroAnimation.Hero(t);
        t.Host.RunFrames(6); // 0.1 s: no footfall yet
        animator.Enabled = false;
        // Set while disabled: the value must be kept but not acted on until the animator is
        // enabled, when the first frame takes the transition.
        animator.SetBool("m_laser", true);

        t.Host.RunFrames(60);
        // The tuple comparison has no tolerance, so the time is rounded first. Had it run on,
        // those 60 frames would have been two full loops with four footfalls.
        Assert.Equal(("run", 0.1), (animator.GetCurrentStateName(), Math.Round(animator.GetStateTime(), 4)));
        Assert.Empty(steps.calls);

        animator.Enabled = true;
        t.Host.RunFrame();
        Assert.Equal("laser", animator.GetCurrentStateName());
    }

    [Fact]
    public void Bad_values_are_refused_where_they_come_in()
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);

        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("run", 0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", -1f));
        // Event times are seconds within the clip, so 1.5 lies past the end of this 1 s clip.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f, events: [new AnimationEvent(1.5f, "Late")]));
        // State names must be unique in a layer and parameter names in a controller; below, a
        // condition may only name a declared parameter.
        Assert.Throws<ArgumentException>(() => animator.Controller!.Layers[0].AddState("run", null));
        Assert.Throws<ArgumentException>(() => animator.Controller!.AddBool("m_laser"));
        Assert.Throws<ArgumentException>(() =>
            animator.Controller!.Layers[0].AddAnyStateTransition(animator.Controller.Layers[0].States[0]).When("m_missing"));
    }

    [Fact]
    public void A_new_controller_starts_over_in_its_default_state_with_default_values()
    {
        using var t = new TestWorld();
        var (_, animator, _) = HeroAnimation.Hero(t);
        animator.SetBool("m_laser", true);
        t.Host.RunFrames(10);

        var other = new AnimatorController("boss");
        other.AddBool("m_laser", defaultValue: false);
        var layer = other.AddLayer();
        layer.AddState("idle", new AnimationClip("idle", 1f, looping: true));
        // The default is set explicitly to the second state, so the test can tell it from the
        // first one added.
        layer.DefaultState = layer.AddState("sheild", new AnimationClip("sheild", 1f, looping: true));
        animator.Controller = other;

        // Checked before any frame runs: assigning the controller alone enters the default state,
        // and the true m_laser of the old controller must not carry over to the parameter of the
        // same name.
        Assert.Equal(("sheild", 0.0), (animator.GetCurrentStateName(), animator.GetStateTime()));
        Assert.False(animator.GetBool("m_laser"));
        t.Host.RunFrames(6);
        Assert.Equal(0.1, animator.GetStateTime(), 4);
    }

    [Fact]
    public void Without_a_controller_the_animator_warns_once_and_reports_no_state()
    {
        using var t = new TestWorld();
        var animator = t.Create("boss").AddComponent<Animator>();

        animator.Play("sheild");
        animator.Play("sheild", -1, 0f);
        animator.SetBool("m_laser", true);
        t.Host.RunFrames(3);

        Assert.Equal("", animator.GetCurrentStateName());
        Assert.Equal(0, animator.LayerCount);
        // Three calls and three frames without a controller may log one warning between them, not
        // one each.
        Assert.Single(t.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void An_instantiated_copy_shares_the_controller_and_plays_on_its_own()
    {
        using var t = new TestWorld();
        var (go, animator, _) = HeroAnimation.Hero(t);
        animator.Speed = 1.5f;
        t.Host.RunFrames(10);
        // Moves the original off the default state, so a copy that took over the playing state
        // would show "idle" instead of "run".
        animator.Play("idle");

        var copy = t.World.Instantiate(go).GetComponent<Animator>()!;
        t.Host.RunFrames(3);

        Assert.Same(animator.Controller, copy.Controller);
        Assert.Equal(1.5f, copy.Speed);
        Assert.Equal("run", copy.GetCurrentStateName()); // a fresh start in the default state
        Assert.Equal("idle", animator.GetCurrentStateName());
        // Parameter values live in each animator and not in the shared controller, so this must
        // not reach the original.
        copy.SetBool("m_laser", true);
        Assert.False(animator.GetBool("m_laser"));
    }
}
