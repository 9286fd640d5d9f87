/*
 * Checks what a race hero does on meeting things, by placing areas, a loose body or surface
 * stretches in a RaceScene and running frames until speed, gravity or footstep flags change. Where
 * a theory takes a Who, the Hero helper turns it into the scene's player or rival, so both go
 * through the same assertions. The expected speeds and frame counts rest on 60 frames a second and
 * a normal speed of 5.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>
/// What the heroes meet on the track: slowing areas (both heroes), bodies that touch them (both), and the water
/// and sand stretches whose footsteps only the player's hero shows.
/// </summary>
public class PlayerContactTests
{
    public enum Who
    {
        Player,
        Rival,
    }

    [Theory]
    [InlineData(Who.Player)]
    [InlineData(Who.Rival)]
    public void A_slowing_area_halves_the_speed_and_drops_the_burst_pose_and_leaving_it_recovers_in_about_1_4_s(Who who)
    {
        using var s = new RaceScene(new RaceSetup { Platforms = [new SlowingArea(0f, 10f, 10f, 4f)] });
        var hero = Hero(s, who);
        hero.anim!.SetBool("m_fastRun", true);

        Assert.True(s.Host.RunUntil(() => hero.movementSpeed < 5f, 200));
        Assert.Equal(2.5f, hero.movementSpeed);
        Assert.False(hero.anim.GetBool("m_fastRun"));
        // The area spans z 8 to 12; the hero's body is 0.4 deep either side of its position.
        Assert.InRange(hero.Transform.Position.Z, 8f - 0.4f, 8f);

        Assert.True(s.Host.RunUntil(() => hero.movementSpeed > 2.5f, 200));
        Assert.InRange(hero.Transform.Position.Z, 12f + 0.4f, 12.8f);

        var frames = 0;
        // Each frame multiplies the speed by 1 + 0.5 / 60, so doubling 2.5 takes 84 steps, about
        // 1.4 s. One step was already taken when the wait above ended, which leaves 83 to count
        // here. The last step ends near 5.02, inside the range below. The cap of 200 frames keeps
        // the loop finite.
        while (hero.movementSpeed < 5f && frames < 200)
        {
            var before = hero.movementSpeed;
            s.Host.RunFrame();
            frames++;
            Assert.True(hero.movementSpeed > before);
        }

        // The last growth step may pass normal by a hair; the next frame settles it exactly.
        Assert.InRange(hero.movementSpeed, 5f, 5.05f);
        Assert.InRange(frames, 80, 86);
        s.Host.RunFrame();
        Assert.Equal(5f, hero.movementSpeed);
        s.Host.RunSeconds(1f);
        Assert.Equal(5f, hero.movementSpeed);
    }

    [Theory]
    [InlineData(Who.Player)]
    [InlineData(Who.Rival)]
    public void A_second_area_entered_while_recovering_halves_the_normal_speed_not_the_current_one(Who who)
    {
        // The areas span z 9 to 11 and 13 to 15. With a body 0.4 deep on either side the hero is
        // clear of the first at 11.4 and meets the second at 12.6, too short a stretch to get back
        // to 5.
        using var s = new RaceScene(new RaceSetup { Platforms = [new SlowingArea(0f, 10f, 10f, 2f), new SlowingArea(0f, 14f, 10f, 2f)] });
        var hero = Hero(s, who);

        Assert.True(s.Host.RunUntil(() => hero.movementSpeed < 5f, 300));
        Assert.True(s.Host.RunUntil(() => hero.movementSpeed > 2.5f, 300));
        var recovering = hero.movementSpeed;
        // Runs until the speed drops, keeping the last speed before the drop. The position check
        // ends the loop with a failure if the hero gets to the middle of the second area without
        // slowing.
        while (hero.movementSpeed >= recovering)
        {
            Assert.True(hero.Transform.Position.Z < 14f, "the second area slows the hero");
            recovering = hero.movementSpeed;
            s.Host.RunFrame();
        }

        // Half the normal speed, plus this frame's step of the first recovery, which goes on running.
        Assert.True(recovering > 2.6f);
        // That is about 2.5208. Halving the current speed instead would give less than 2, since
        // the hero is still well short of 4 here.
        Assert.Equal(2.5f * (1f + (0.5f / 60f)), hero.movementSpeed, 4);
    }

    [Theory]
    [InlineData(Who.Player, StartPower.Lava, "lava")]
    [InlineData(Who.Player, StartPower.Rock, "rock")]
    [InlineData(Who.Player, StartPower.Laser, null)]
    [InlineData(Who.Rival, StartPower.Lava, null)]
    public void A_body_that_touches_a_hero_falls_from_then_on_and_the_players_lava_or_rock_body_bursts(Who who, StartPower power, string? burst)
    {
        // LevelHero is an alias because in this namespace the plain name HeroSetup means the test
        // record of HeroScene.
        var hero = new LevelHero(who == Who.Player ? -2.2f : 2.2f, (int)power, 5f, 25f);
        using var s = new RaceScene(who == Who.Player ? new RaceSetup { Player = hero } : new RaceSetup { Rival = hero });
        var h = Hero(s, who);
        var ball = s.World.CreateObject("loose ball", h.Transform.Position + new Vector3(0f, 1f, 1.5f));
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        // Gravity starts off so that its turning on can serve as the sign of contact.
        body.UseGravity = false;

        Assert.True(s.Host.RunUntil(() => body.UseGravity, 60), "the hero runs into the ball");
        // The player's effects are checked in the rival's row too, so a rival's contact must not
        // set off the player's burst.
        Assert.Equal(burst == "lava", s.Player.lavaBodyParticle!.IsPlaying);
        Assert.Equal(burst == "rock", s.Player.rockBodyParticle!.IsPlaying);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(-8.01f, false)]
    [InlineData(-7.99f, true)]
    [InlineData(0f, true)]
    [InlineData(7.99f, true)]
    [InlineData(8f, false)]
    [InlineData(8.01f, false)]
    public void Water_and_sand_footsteps_are_on_strictly_within_8_units_of_their_plane_on_either_side(float dz, bool on)
    {
        using var s = new RaceScene(new RaceSetup { Water = new SurfaceStretch(20f, 6f), Sand = new SurfaceStretch(50f, 6f) });
        var steps = s.Player.step!;

        foreach (var (plane, read) in new (float, Func<bool>)[] { (20f, () => steps.splash), (50f, () => steps.sandDust) })
        {
            // Standing still keeps the distance exact: at speed 5 one frame covers about 0.08,
            // more than the 0.01 that separates the cases around 8.
            s.Player.movementSpeed = 0f;
            s.Player.Transform.Position = s.Player.Transform.Position with { Z = plane + dz };
            s.Rival.Transform.Position = s.Rival.Transform.Position with { Z = plane };
            s.Host.RunFrame();
            Assert.Equal(on, read());
        }

        // The rival has no such footsteps.
        Assert.False(s.Rival.step!.splash);
        Assert.False(s.Rival.step.sandDust);
    }

    [Fact]
    public void Without_water_or_sand_the_footstep_flags_are_left_alone()
    {
        using var s = new RaceScene();
        // Both flags are set by hand to true, so code that merely cleared them each frame would
        // fail here.
        s.Player.step!.splash = true;
        s.Player.step.sandDust = true;

        s.Host.RunSeconds(1f);

        Assert.True(s.Player.step.splash);
        Assert.True(s.Player.step.sandDust);
    }

    private static SuperPowers Hero(RaceScene s, Who who) => who == Who.Player ? s.Player : s.Rival;
}
