/*
 * Pins the frame at which each step of the five power actions happens. A test fires the power in a
 * fresh HeroScene, runs to one frame before the expected change, asserts that nothing has changed,
 * then runs one more frame and asserts the change. Animator flags, particles, hero fields and the
 * balls active in the pool serve as evidence. Other cases switch power midway, take the target or
 * the pool away, or fire twice, to show how a running routine copes.
 */
using System.Numerics;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Powers;

/// <summary>The timing of the five action routines: poses, beams, impact, throws and burst.</summary>
public class PowerRoutineTests
{
    // At 60 fps; an action fired between frames counts its waits from the last frame's time.
    private const int BeamOn = 12;
    /// <summary>
    /// The beam shows for 45 frames (0.75 s) from frame 12, so it goes out on frame 57.
    /// </summary>
    private const int BeamOff = 12 + 45;
    /// <summary>
    /// Frames from Fire to the right-hand ball; the left-hand one follows 22 frames later.
    /// </summary>
    private const int FirstThrow = 10;
    private const int SecondThrow = 32;

    [Fact]
    public void The_laser_raises_its_pose_at_once_and_shows_the_beam_from_0_2_s_for_0_75_s()
    {
        using var s = new HeroScene();
        var hero = s.Hero;
        hero.movementSpeed = 0f;
        // Values the routine would not set itself, so the assertions at frame 12 prove that it
        // resets the beam's sweep.
        hero.laserEnd = new Vector3(3f, 3f, 3f);
        hero.laserEnd2 = Vector3.One;
        hero.laserDir = Vector3.UnitY;

        hero.Fire();
        Assert.True(s.Bool("m_laser"));
        s.Host.RunFrames(BeamOn - 1);
        Assert.False(hero.laser!.ActiveSelf);
        Assert.False(hero.laserActivated);

        s.Host.RunFrame();
        Assert.True(hero.laser.ActiveSelf);
        Assert.True(hero.laserActivated);
        Assert.True(hero.laserEyeParticle!.IsPlaying);
        Assert.Equal(new Vector3(-1f, -0.5f, 0f), hero.laserEnd);
        Assert.Equal(Vector3.Zero, hero.laserEnd2);
        Assert.Equal(Vector3.UnitZ, hero.laserDir);

        // Started by hand, as nothing is hit here, to show that the end of the beam also stops the
        // hit effect and clears its particles.
        hero.laserHitParticle!.Play();
        s.Host.RunFrames(BeamOff - BeamOn - 1);
        Assert.True(hero.laserActivated);

        s.Host.RunFrame();
        Assert.False(hero.laser.ActiveSelf);
        Assert.False(hero.laserActivated);
        Assert.False(s.Bool("m_laser"));
        Assert.False(hero.laserEyeParticle.IsPlaying);
        Assert.False(hero.laserHitParticle.IsPlaying);
        Assert.Equal(0, hero.laserHitParticle.ParticleCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Leaving_the_laser_in_the_middle_of_the_beam_puts_it_out_at_once_for_good()
    {
        using var s = new HeroScene();
        s.Hero.Fire();
        // Frame 22, well inside the beam's span of 12 to 57.
        s.Host.RunFrames(BeamOn + 10);
        Assert.True(s.Hero.laserActivated);

        s.Hero.Select((int)StartPower.Ice);
        // No frame runs between the switch and these checks: the change of power itself puts the
        // beam out, not the routine.
        Assert.False(s.Hero.laser!.ActiveSelf);
        Assert.False(s.Hero.laserActivated);
        Assert.False(s.Bool("m_laser"));

        // The routine runs on to its end without turning the beam back on.
        s.Host.RunFrames(BeamOff);
        Assert.False(s.Hero.laser.ActiveSelf);
        // By now 79 frames have passed since Fire, beyond the routine's 57.
        Assert.False(s.Hero.laserPower!.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headbutt_shows_its_impact_at_the_eyes_0_2_s_before_the_clip_ends_only_on_a_live_target(bool targetAlive)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Rock });
        var hero = s.Hero;
        hero.movementSpeed = 0f;

        // Off the obstacle layers, so detection leaves the target alone.
        var target = s.AddObstacle(3f, layer: 9);
        hero.targetTransform = target.Transform;
        if (!targetAlive)
        {
            s.World.Destroy(target);
            s.Host.RunFrame();
        }

        // The clip lasts 0.8 s: impact at 0.6 s (36 frames), pose down at 0.7 s (42 frames).
        var impactAt = hero.hitImpact!.Transform.Position;
        hero.Fire();
        Assert.True(s.Bool("m_headbutt"));
        s.Host.RunFrames(35);
        Assert.False(hero.hitImpact.IsPlaying);

        s.Host.RunFrame();
        Assert.Equal(targetAlive, hero.hitImpact.IsPlaying);
        AssertNear.Equal(targetAlive ? hero.eyeAnchor!.Position : impactAt, hero.hitImpact.Transform.Position);

        // Brings the count to 41, so the pose must still be up here and come down on the next
        // frame, with or without a target.
        s.Host.RunFrames(5);
        Assert.True(s.Bool("m_headbutt"));
        s.Host.RunFrame();
        Assert.False(s.Bool("m_headbutt"));
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Switching away costs the second ball but not the first, which still leaves on frame 10.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Ice_throws_two_balls_straight_ahead_and_the_second_only_while_the_hero_keeps_the_ice_body(bool switchAway, int balls)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Ice });
        var hero = s.Hero;
        hero.movementSpeed = 0f;
        var at = hero.Transform.Position;

        hero.Fire();
        Assert.True(s.Bool("m_throw"));
        if (switchAway)
        {
            // The change must end before the second throw to count: the body changes at its end.
            s.Host.RunFrames(5);
            hero.Select((int)StartPower.Laser);
        }

        // Ends on frame 9 in both cases: 9 frames at once, or 4 after the 5 already run.
        s.Host.RunFrames(FirstThrow - (switchAway ? 5 : 0) - 1);
        Assert.Empty(ActiveBalls(s, IcePoolTag));

        s.Host.RunFrame();
        var right = Assert.Single(ActiveBalls(s, IcePoolTag));
        AssertNear.Equal(at + hero.spawnPosRight, right.Transform.Position);
        // With no target set, the ball flies straight ahead at the full 50 units per second.
        Assert.Equal(new Vector3(0f, 0f, 50f), right.GetComponent<Rigidbody>()!.Velocity);

        s.Host.RunFrames(SecondThrow - FirstThrow);
        Assert.Equal(balls, ActiveBalls(s, IcePoolTag).Count);
        // The pose comes down even when the second throw is skipped.
        Assert.False(s.Bool("m_throw"));
        if (!switchAway)
        {
            var left = ActiveBalls(s, IcePoolTag).Single(b => b != right);
            AssertNear.Equal(at + hero.spawnPosLeft, left.Transform.Position);
            Assert.Equal(new Vector3(0f, 0f, 50f), left.GetComponent<Rigidbody>()!.Velocity);
        }

        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// The aim is scaled to 50 and then loses its vertical part, so a lower target means a slower
    /// ball. With a point 10 ahead and 10 below the hand, the forward share is 10 / sqrt(200), or
    /// 0.7071, giving 35.355.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 50f)]
    [InlineData(true, 0f, 50f)]
    [InlineData(true, -1.47f, 49.475f)]
    [InlineData(true, -10f, 35.355f)]
    public void A_fire_ball_flies_level_at_the_target_point_slower_the_lower_it_lies(bool target, float belowHand, float speed)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Lava });
        var hero = s.Hero;
        hero.movementSpeed = 0f;
        var hand = hero.Transform.Position + hero.spawnPosRight;
        if (target)
        {
            hero.targetTransform = s.AddObstacle(12f, layer: 9).Transform;
            // Set by hand relative to the throwing hand, so belowHand is exactly the height
            // difference in the aim.
            hero.targetPosition = hand + new Vector3(0f, belowHand, 10f);
        }

        hero.Fire();
        s.Host.RunFrames(FirstThrow);

        var ball = Assert.Single(ActiveBalls(s, FirePoolTag));
        var velocity = ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(0f, velocity.Y);
        Assert.Equal(0f, velocity.X, 1e-4f);
        Assert.Equal(speed, velocity.Length(), 0.01f);
        // With a target, the stored direction is the flattened aim, whose length drops below 1 as
        // the target lies lower. Without one it is a fixed 25 forward.
        AssertNear.Equal(target ? velocity / 50f : new Vector3(0f, 0f, 25f), hero.targetDirection, 1e-6f);
    }

    [Theory]
    [InlineData(false, "There is no ObjectPooler")]
    [InlineData(true, "no pool tagged 'ice'")]
    public void A_throw_without_its_pool_ends_that_routine_with_the_error_and_the_hero_runs_on(bool poolWithoutIce, string error)
    {
        // Null leaves the scene without a pooler, while a dictionary with just the fire tag gives
        // a pooler that lacks the ice ring. The two fail with different messages.
        var pools = poolWithoutIce ? new Dictionary<string, int> { [FirePoolTag] = 2 } : null;
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Ice, Pools = pools, FootstepTemplates = false });
        var z = s.Hero.Transform.Position.Z;

        s.Hero.Fire();
        s.Host.RunFrames(SecondThrow + 5);

        Assert.Contains(s.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.False(s.Hero.icePower!.IsRunning);
        // The routine ended at the failed throw, before the step that lowers the pose.
        Assert.True(s.Bool("m_throw"));
        // 37 frames at 5 units per second make about 3.1 units, so passing 2 shows that the hero
        // kept moving after the error.
        Assert.True(s.Hero.Transform.Position.Z > z + 2f);
    }

    [Fact]
    public void The_speed_burst_runs_at_sonic_speed_for_1_s_and_leaves_the_contact_check_armed()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Flash });
        var hero = s.Hero;

        hero.Fire();
        Assert.True(hero.flashActivated);
        Assert.Equal(25f, hero.movementSpeed);
        Assert.True(hero.flashParticle!.IsPlaying);
        Assert.True(s.Bool("m_fastRun"));

        var z = hero.Transform.Position.Z;
        s.Host.RunFrames(59);
        Assert.Equal(25f, hero.movementSpeed);
        // 59 frames at 25 units per second: about 24.58 units.
        Assert.Equal(z + (59 * 25f / 60f), hero.Transform.Position.Z, 0.01f);

        s.Host.RunFrame();
        Assert.Equal(5f, hero.movementSpeed);
        Assert.False(s.Bool("m_fastRun"));
        // Emission has ended, though particles already in the air may remain, so IsPlaying is not
        // tested here.
        Assert.False(hero.flashParticle.IsEmitting);
        // The flag outlives the burst; with no contact made, it takes the change of power below to
        // clear it.
        Assert.True(hero.flashActivated);

        hero.Select((int)StartPower.Rock);
        Assert.False(hero.flashActivated);
    }

    [Fact]
    public void Two_throw_routines_at_once_throw_four_balls_from_the_ring()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Ice });
        s.Hero.Fire();
        s.Hero.Fire();
        s.Host.RunFrames(SecondThrow);

        Assert.Equal(4, ActiveBalls(s, IcePoolTag).Count);
        // The ring still holds its six balls, so the four came from it and none were added.
        Assert.Equal(6, s.Pool!.poolDictionary![IcePoolTag].Count);
    }

    /// <summary>
    /// A ball counts as thrown while it is active. The scene must have a pool with this tag,
    /// otherwise the lookup throws.
    /// </summary>
    private static List<GameObject> ActiveBalls(HeroScene s, string tag) =>
        [.. s.Pool!.poolDictionary![tag].Where(b => b.ActiveSelf)];
}
