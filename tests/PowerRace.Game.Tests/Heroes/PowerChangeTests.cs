/*
 * Drives a hero's power change frame by frame through Select and checks what is visible and what
 * is in force at each point. The shown body runs ahead of the state: it swaps halfway, while
 * currentBody, the layer, the power and the pause follow at the end. Later tests cover the speeds,
 * the clean-up on leaving, the one-place queue for requests made meanwhile, and the two ways a
 * change can stop early: a missing effect and Abandon. HeroScene starts at body 0 unless a
 * HeroSetup says otherwise.
 */
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>The timed power change: 0.2 s to the body swap, 0.4 s to the new power; what it sets up and cleans up.</summary>
public class PowerChangeTests
{
    // 60 fps: 12 frames are 0.2 s.
    private const int Half = 12;

    [Fact]
    public void A_change_pauses_at_once_swaps_the_body_at_0_2_s_and_installs_the_power_at_0_4_s()
    {
        using var s = new HeroScene();
        var hero = s.Hero;

        hero.Select((int)StartPower.Rock);
        Assert.True(hero.pauseAction);
        Assert.True(hero.transition!.IsPlaying);

        // Stops one frame short of the swap and then steps once, so a change that is a frame early
        // or late fails.
        s.Host.RunFrames(Half - 1);
        Assert.Equal(0, s.ShownBody());

        s.Host.RunFrame();
        Assert.Equal(1, s.ShownBody());
        // For the second half of the change the mesh and currentBody disagree: body 1 shows while
        // the hero still counts as 0, on layer 20.
        Assert.Equal(0, hero.currentBody);
        Assert.Equal(20, hero.GameObject.Layer);
        Assert.True(hero.pauseAction);

        s.Host.RunFrames(Half - 1);
        Assert.True(hero.pauseAction);
        Assert.False(s.Steps.stone);
        Assert.Equal("LaserMan", hero.currentPower?.Method.Name);

        // The old power stays installed up to the last frame, although the new body has been
        // showing since the swap.
        s.Host.RunFrame();
        Assert.False(hero.pauseAction);
        Assert.Equal(1, hero.currentBody);
        Assert.Equal(21, hero.GameObject.Layer);
        Assert.Equal("RockMan", hero.currentPower?.Method.Name);
        Assert.True(s.Steps.stone);
        Assert.Equal(3f, hero.m_detectionDistance, 1e-5f);

        // The headbutt ran at once, with nothing in range.
        Assert.True(s.Bool("m_headbutt"));
        Assert.Equal([StartPower.Rock], hero.Actions.Select(a => a.Power));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Asking_for_the_current_power_does_nothing()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Ice });

        s.Hero.Select((int)StartPower.Ice);
        Assert.False(s.Hero.pauseAction);
        Assert.False(s.Hero.transition!.IsPlaying);

        // 36 frames outlast a whole change of 24, so one that started late would show.
        s.Host.RunFrames(3 * Half);
        Assert.Empty(s.Hero.Actions);
        Assert.Equal(2, s.Hero.currentBody);
        Assert.Equal(2, s.ShownBody());
    }

    /// <summary>
    /// The rows show which values carry over. Flash forces 25 on entry, and leaving it gives 5;
    /// between other powers the speed is kept, as in 2.5 to 2.5. The rock's distance follows its
    /// speed, 3 at 5 and 1.5 at 2.5, while the lava has 15 even at 2.5.
    /// </summary>
    [Theory]
    [InlineData(StartPower.Flash, 25f, StartPower.Laser, 5f, 15f)]
    [InlineData(StartPower.Flash, 25f, StartPower.Ice, 5f, 15f)]
    [InlineData(StartPower.Laser, 2.5f, StartPower.Flash, 25f, 10f)]
    [InlineData(StartPower.Laser, 5f, StartPower.Rock, 5f, 3f)]
    [InlineData(StartPower.Laser, 2.5f, StartPower.Rock, 2.5f, 1.5f)]
    [InlineData(StartPower.Rock, 2.5f, StartPower.Lava, 2.5f, 15f)]
    public void A_change_sets_the_speed_and_distance_of_the_new_power(
        StartPower from, float speedBefore, StartPower to, float speed, float distance)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = from });
        // Set by hand after the scene is built, so that a row can start from a speed other than
        // the scene's own.
        s.Hero.movementSpeed = speedBefore;

        s.Hero.Select((int)to);
        s.Host.RunFrames(2 * Half);

        Assert.Equal(speed, s.Hero.movementSpeed, 1e-5f);
        Assert.Equal(distance, s.Hero.m_detectionDistance, 1e-5f);
    }

    [Theory]
    [InlineData(StartPower.Rock, "m_headbutt")]
    [InlineData(StartPower.Lava, "m_throw")]
    [InlineData(StartPower.Flash, "m_fastRun")]
    public void Leaving_a_power_clears_its_pose_and_flags_at_once(StartPower from, string pose)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = from });
        s.Hero.Fire();
        // Raised by hand for each starting power, so the test can show that leaving the rock
        // clears it and leaving the others does not touch it.
        s.Steps.stone = true;
        s.Host.RunFrame();
        Assert.True(s.Bool(pose));

        s.Hero.Select((int)StartPower.Ice);

        // No frame has run since Select, so the clean-up must happen inside the call and not at
        // the swap.
        Assert.False(s.Bool(pose));
        Assert.False(s.Hero.flashActivated);
        // Tests the particle for the flash alone; for the other powers the condition is false from
        // the start.
        Assert.False(from == StartPower.Flash && s.Hero.flashParticle!.IsPlaying);
        Assert.Equal(from != StartPower.Rock, s.Steps.stone);
        Assert.False(s.Steps.lava);
    }

    [Fact]
    public void Changing_into_the_laser_starts_the_eye_trail_and_leaving_it_stops_the_trail()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Ice });
        s.Hero.Select((int)StartPower.Laser);
        s.Host.RunFrames(2 * Half);
        Assert.True(s.Hero.laserEyeTrail!.IsPlaying);

        s.Hero.Select((int)StartPower.Lava);
        Assert.False(s.Hero.laserEyeTrail.IsPlaying);
    }

    /// <summary>
    /// Requests during a change are queued: the latest one starts when the running change ends, unless it names
    /// the power that change arrives at. Exactly one body shows throughout, and a superseded request never shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3 }, 3)]
    [InlineData(new[] { 2, 0 }, 0)]
    [InlineData(new[] { 2, 2 }, 2)]
    [InlineData(new[] { 2, 3, 4 }, 4)]
    [InlineData(new[] { 2, 3, 2 }, 2)]
    public void Requests_during_a_change_wait_and_only_the_latest_is_carried_out(int[] requests, int bodyAtEnd)
    {
        using var s = new HeroScene();
        var hero = s.Hero;
        var shown = new HashSet<int>();
        foreach (var request in requests)
        {
            hero.Select(request);
            // Three requests take 9 frames at most, so they all fall inside the first change,
            // before its swap at frame 12.
            s.Host.RunFrames(3);
            shown.Add(s.ShownBody());
        }

        // The first change ends as asked; a queued one follows without lifting the pause in between.
        s.Host.RunUntil(() => { shown.Add(s.ShownBody()); return hero.currentBody != 0; }, 4 * Half);
        Assert.Equal(requests[0], hero.currentBody);
        // With 2 then 3 the queued change takes over and the pause stays. With 2, 3, 2 the latest
        // request names the power just reached, so nothing follows and the pause is lifted.
        Assert.Equal(bodyAtEnd != requests[0], hero.pauseAction);

        s.Host.RunUntil(() => { shown.Add(s.ShownBody()); return !hero.pauseAction; }, 4 * Half);
        // Long enough for two more changes, so a superseded request carried out late would be
        // caught by the checks below.
        s.Host.RunFrames(4 * Half);
        Assert.Equal(bodyAtEnd, hero.currentBody);
        Assert.Equal(bodyAtEnd, s.ShownBody());
        Assert.Equal(20 + bodyAtEnd, hero.GameObject.Layer);
        Assert.False(hero.pauseAction);
        // The set allows the first body, the first request and the final one. In 2, 3, 4 a glimpse
        // of 3 fails, and so does the -1 that stands for no body shown.
        Assert.Subset(new HashSet<int> { 0, requests[0], bodyAtEnd }, shown);
    }

    [Fact]
    public void A_change_with_a_destroyed_transition_effect_fails_as_a_missing_reference_and_changes_nothing()
    {
        using var s = new HeroScene();
        var hero = s.Hero;
        s.World.Destroy(hero.transition!.GameObject);
        // Lets the destruction take effect before the change is asked for.
        s.Host.RunFrame();

        hero.Select((int)StartPower.Rock);
        s.Host.RunFrames(3 * Half);

        Assert.Contains(s.Errors, e => e.Contains("has no transition", StringComparison.Ordinal));
        Assert.Equal(0, hero.currentBody);
        Assert.Equal(0, s.ShownBody());
        // The failed change must not leave the hero paused, since no later step would lift it.
        Assert.False(hero.pauseAction);
    }

    /// <summary>
    /// At frame 6 the old body still shows and stays. At frame 15 the new body was showing; it is
    /// hidden and the old one is not brought back, so none shows.
    /// </summary>
    [Theory]
    [InlineData(Half / 2, 0)]
    [InlineData(Half + 3, -1)]
    public void An_abandoned_change_stops_where_it_stands_hides_the_body_it_showed_and_drops_the_queued_request(int frames, int shownAfter)
    {
        using var s = new HeroScene();
        var hero = s.Hero;
        hero.Select((int)StartPower.Rock);
        // Goes into the queue, as the change to the rock is already running.
        hero.Select((int)StartPower.Lava);
        s.Host.RunFrames(frames);

        hero.Abandon();
        Assert.False(hero.pauseAction);
        Assert.Equal(shownAfter, s.ShownBody());
        Assert.False(hero.body[(int)StartPower.Rock].mesh!.ActiveSelf);

        // 72 frames exceed the rest of the first change plus a whole queued one, so anything still
        // alive would have acted by now.
        s.Host.RunFrames(6 * Half);
        Assert.Equal(0, hero.currentBody);
        Assert.Equal(20, hero.GameObject.Layer);
        Assert.Equal(shownAfter, s.ShownBody());
        // Body 0 is exempt because it may show, depending on when the change was abandoned.
        Assert.All(hero.body, b => Assert.True(b.mesh == hero.body[0].mesh || !b.mesh!.ActiveSelf));
        Assert.False(s.Steps.stone);
        Assert.False(s.Steps.lava);
        Assert.Empty(hero.Actions);
        Assert.Empty(s.Errors);
    }
}
