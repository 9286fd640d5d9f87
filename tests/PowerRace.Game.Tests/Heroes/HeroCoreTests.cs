/*
 * Tests the hero core alone in a HeroScene, whose hero lists the power actions it runs and lets a
 * test call Select, Fire and Recover directly. The host advances 60 frames a second, so waits in
 * frames and in seconds can be compared. A new obstacle in range becomes the target, runs the
 * check action if the distance is above 8, and then the current power's action unless a change has
 * begun. A change takes under 24 frames, ends with the new power's action and clears the target.
 * Many tests set the speed to 0, so that distances to obstacles stay fixed.
 */
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Tests.Shared;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>Start-up, the first power, forward detection and speed recovery of the hero core.</summary>
[Collection(AllocationCollection.Name)]
public class HeroCoreTests
{
    /// <summary>
    /// The second case leaves out the headbutt clip: its time stays 0, while the other clips are
    /// still read.
    /// </summary>
    [Theory]
    [InlineData(true, HeroScene.HeadbuttClip)]
    [InlineData(false, 0f)]
    public void Start_up_reads_the_clip_lengths_and_sets_speed_distance_and_aim(bool headbuttClip, float punchTime)
    {
        using var s = new HeroScene(new HeroSetup { HeadbuttClip = headbuttClip, DetectionDistance = 12f });
        var hero = s.Hero;

        Assert.Equal(HeroScene.ThrowClip, hero.throwTime);
        Assert.Equal(punchTime, hero.punchTime);
        Assert.Equal(HeroScene.LaserClip, hero.laserTime);
        Assert.Equal(HeroScene.JumpClip, hero.jumpTime);
        Assert.Equal(HeroScene.SmashClip, hero.smashTime);
        // The pause between shots follows the throw clip, so a longer clip also slows the firing.
        Assert.Equal(hero.throwTime, hero.fireInterval);
        Assert.Equal(5f, hero.movementSpeed);
        Assert.Equal(12f, hero.m_detectionDistance);
        Assert.Equal(new Vector3(0f, 0f, 25f), hero.targetDirection);
        Assert.Same(s.Anim, hero.anim);
        Assert.Same(s.Steps, hero.step);

        // The beam object is inactive at start; its lines are found all the same.
        Assert.Equal(2, hero.laserLines.Length);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// For a valid power the layer is 20 plus the body number. The values 7 and -1 install no
    /// selector and leave layer and body at 0.
    /// </summary>
    [Theory]
    [InlineData(StartPower.Laser, "LaserMan", 20, 0, false)]
    [InlineData(StartPower.Rock, "RockMan", 21, 1, false)]
    [InlineData(StartPower.Ice, "IceMan", 22, 2, false)]
    [InlineData(StartPower.Lava, "LavaMan", 23, 3, true)]
    [InlineData(StartPower.Flash, "SpeedMan", 24, 4, false)]
    [InlineData((StartPower)7, null, 0, 0, false)]
    [InlineData((StartPower)(-1), null, 0, 0, false)]
    public void The_first_power_is_installed_without_a_change_at_normal_speed_and_distance(
        StartPower start, string? selector, int layer, int body, bool lavaSteps)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = start });
        // Longer than a change takes, so one started by mistake would have shown its effect or its
        // action by now.
        s.Host.RunFrames(30);
        var hero = s.Hero;

        Assert.Equal(selector, hero.currentPower?.Method.Name);
        Assert.Equal(layer, hero.GameObject.Layer);
        Assert.Equal(body, hero.currentBody);
        Assert.Equal(lavaSteps, s.Steps.lava);

        // A first Rock keeps the stone steps off; a first Flash keeps the normal speed and distance (not 10).
        Assert.False(s.Steps.stone);
        Assert.Equal(5f, hero.movementSpeed);
        Assert.Equal(15f, hero.m_detectionDistance);

        // No change, no effect, no action.
        Assert.False(hero.pauseAction);
        Assert.False(hero.transition!.IsPlaying);
        Assert.False(hero.laserEyeTrail!.IsPlaying);
        Assert.Empty(hero.Actions);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_obstacle_in_range_is_acted_on_once_and_a_later_one_again()
    {
        using var s = new HeroScene();
        var first = s.AddObstacle(20f, name: "first");
        var second = s.AddObstacle(45f, name: "second");

        // After 3 s at speed 5 the hero is near z 15. The obstacle at 45 is still out of range, so
        // just one action is expected.
        s.Host.RunSeconds(3f);
        Assert.Same(first.Transform, s.Hero.targetTransform);
        Assert.Equal(20f, s.Hero.targetPosition.Z, 0.05f);
        Assert.Single(s.Hero.Actions);

        // Past both: the hero ran into and through each, and each counted once.
        s.Host.RunSeconds(8f);
        // Another 8 s bring it to about 55, beyond both obstacles.
        Assert.True(s.Hero.Transform.Position.Z > 47f);
        Assert.Equal([StartPower.Laser, StartPower.Laser], s.Hero.Actions.Select(a => a.Power));
        Assert.Same(second.Transform, s.Hero.targetTransform);
        Assert.Equal(45f, s.Hero.targetPosition.Z, 0.05f);
    }

    [Fact]
    public void Only_the_last_obstacle_is_remembered_so_every_switch_between_two_counts_as_new()
    {
        using var s = new HeroScene();
        s.Hero.movementSpeed = 0f;
        var near = s.AddObstacle(6f, name: "near");
        s.AddObstacle(10f, name: "far");

        s.Host.RunFrames(5);
        // The four switches make the hero see far, near, far, near after the first near, which
        // gives the five laser actions.
        for (var i = 0; i < 4; i++)
        {
            near.SetActive(!near.ActiveSelf);
            s.Host.RunFrames(5);
        }

        Assert.Equal(5, s.Hero.ActionsOf(StartPower.Laser));
        Assert.Same(near.Transform, s.Hero.targetTransform);
    }

    /// <summary>
    /// With an obstacle, ice acts once as the change ends and once more when the obstacle is found
    /// again; without one, only the change's own action remains.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_end_of_a_change_runs_the_new_action_and_an_obstacle_still_ahead_is_acted_on_again(bool obstacle, int iceActions)
    {
        using var s = new HeroScene();
        s.Hero.movementSpeed = 0f;
        if (obstacle)
        {
            s.AddObstacle(8f);
        }

        s.Host.RunFrames(2);
        Assert.Equal(obstacle ? 1 : 0, s.Hero.ActionsOf(StartPower.Laser));

        s.Hero.Select((int)StartPower.Ice);
        s.Host.RunFrames(24);
        Assert.Equal(1, s.Hero.ActionsOf(StartPower.Ice));
        // Clearing the target is what lets the same obstacle count as new in the next detection.
        Assert.Null(s.Hero.targetTransform);

        s.Host.RunFrames(60);
        Assert.Equal(iceActions, s.Hero.ActionsOf(StartPower.Ice));
        Assert.Equal(obstacle ? 1 : 0, s.Hero.ActionsOf(StartPower.Laser));
    }

    /// <summary>
    /// The limit itself is excluded: exactly 8 skips the check action, 8.01 runs it.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    public void The_check_action_runs_only_while_the_detection_distance_is_above_8(float distance, bool runs)
    {
        using var s = new HeroScene(new HeroSetup { DetectionDistance = distance });
        var checks = 0;
        s.Hero.checkAction = () => checks++;
        s.Hero.movementSpeed = 0f;
        // At 5 the obstacle is in range in both cases, so the laser acts either way and only the
        // check differs.
        s.AddObstacle(5f);

        s.Host.RunFrames(10);

        Assert.Equal(runs ? 1 : 0, checks);
        Assert.Equal(1, s.Hero.ActionsOf(StartPower.Laser));
    }

    [Fact]
    public void A_check_action_that_begins_a_change_leaves_the_obstacle_to_the_new_power()
    {
        using var s = new HeroScene();
        s.Hero.movementSpeed = 0f;
        // The check runs again when the obstacle is found a second time. Ice is current by then,
        // so Select changes nothing and the action goes ahead.
        s.Hero.checkAction = () => s.Hero.Select((int)StartPower.Ice);
        s.AddObstacle(8f);

        s.Host.RunFrames(2);
        Assert.True(s.Hero.pauseAction);
        // The laser must stay silent, because the change began before the obstacle's action was
        // due.
        Assert.Empty(s.Hero.Actions);

        // The change's own action, then the obstacle found again; the repeated pick is the current power.
        s.Host.RunFrames(30);
        Assert.Equal([StartPower.Ice, StartPower.Ice], s.Hero.Actions.Select(a => a.Power));
        Assert.Equal(2, s.Hero.currentBody);
    }

    [Fact]
    public void Detection_sees_only_obstacle_layers_within_the_current_distance()
    {
        using var s = new HeroScene(new HeroSetup { DetectionDistance = 10f });
        // Standing still matters here: a moving hero would soon bring the obstacle at 11.2 into
        // range.
        s.Hero.movementSpeed = 0f;
        s.AddObstacle(4f, layer: HeroScene.ObstacleLayer + 1, name: "other layer");
        s.AddObstacle(6f, x: 3.1f, name: "beside the lane");
        s.AddObstacle(11.2f, name: "out of reach");

        s.Host.RunFrames(10);
        Assert.Null(s.Hero.targetTransform);

        // Reach goes a little beyond the set distance when measured to an obstacle's centre: with
        // 10, a centre at 10.9 is found and one at 11.2 is not.
        var ahead = s.AddObstacle(10.9f, name: "just in reach");
        s.Host.RunFrames(1);
        Assert.Same(ahead.Transform, s.Hero.targetTransform);
        Assert.Single(s.Hero.Actions);
    }

    [Fact]
    public void A_hero_without_a_valid_first_power_runs_and_records_targets_and_its_first_change_works()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = (StartPower)7 });
        var obstacle = s.AddObstacle(12f);
        s.Host.RunFrames(10);

        // Detection works without a power: the target is recorded although there is no action to
        // run.
        Assert.Same(obstacle.Transform, s.Hero.targetTransform);
        Assert.Empty(s.Hero.Actions);
        Assert.True(s.Hero.Transform.Position.Z > 0.5f);

        s.Hero.Select((int)StartPower.Ice);
        s.Host.RunFrames(24);
        Assert.Equal(2, s.Hero.currentBody);
        Assert.Equal(2, s.ShownBody());
        Assert.Equal(22, s.Hero.GameObject.Layer);
        Assert.Equal(1, s.Hero.ActionsOf(StartPower.Ice));
    }

    [Fact]
    public void Shoot_runs_the_current_action_unless_a_change_is_under_way()
    {
        using var s = new HeroScene();
        // Fire needs no obstacle; this shot is the one action still counted at the end.
        s.Hero.Fire();
        s.Host.RunFrame();
        Assert.Equal(1, s.Hero.ActionsOf(StartPower.Laser));

        s.Hero.Select((int)StartPower.Rock);
        // Refused right after Select, and again 10 frames into the change. The check comes after
        // 11 frames, before the change could add its own action.
        s.Hero.Fire();
        s.Host.RunFrames(10);
        s.Hero.Fire();
        s.Host.RunFrame();
        Assert.Single(s.Hero.Actions);
    }

    [Fact]
    public void Speed_recovery_from_half_speed_is_back_to_normal_after_about_1_4_s()
    {
        using var s = new HeroScene();
        s.Hero.movementSpeed = 2.5f;
        var recovery = s.Hero.Recover();

        s.Host.RunSeconds(0.7f);
        // The climb is not linear, which would give 3.75 at half time. Growth in proportion to the
        // speed gives about 3.54.
        Assert.InRange(s.Hero.movementSpeed, 3.45f, 3.65f);

        // The 0.7 s already run are 42 frames, so the count covers the whole recovery; the limit
        // of 200 ends the loop if it hangs.
        var frames = 42;
        while (recovery.IsRunning && frames < 200)
        {
            s.Host.RunFrame();
            frames++;
        }

        Assert.InRange(frames / 60f, 1.35f, 1.43f);
        Assert.Equal(5f, s.Hero.movementSpeed);
    }

    /// <summary>
    /// Growth in proportion to the speed gets nowhere from 0, so that recovery keeps running. A
    /// speed above normal has nothing to gain and is set to 5 within the call, before any frame
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0f)]
    [InlineData(25f, false, 5f)]
    public void Speed_recovery_from_0_never_ends_and_from_above_normal_drops_to_normal_at_once(float from, bool stillRunning, float after)
    {
        using var s = new HeroScene();
        s.Hero.movementSpeed = from;
        var recovery = s.Hero.Recover();
        Assert.Equal(after, s.Hero.movementSpeed);

        s.Host.RunFrames(120);
        Assert.Equal(stillRunning, recovery.IsRunning);
        Assert.Equal(after, s.Hero.movementSpeed);
    }

    [Fact]
    public void A_speed_recovery_allocates_nothing_once_a_first_one_has_run()
    {
        using var s = new HeroScene();
        var recovered = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            s.Hero.movementSpeed = 2.5f;
            var recovery = s.Hero.Recover();
            // 90 frames are 1.5 s, enough for the recovery of about 1.4 s to end inside its
            // window.
            s.Host.RunFrames(90);
            recovered += !recovery.IsRunning && s.Hero.movementSpeed == 5f ? 1 : 0;
        });

        // The probe runs the action once more than its number of windows. Counting completed
        // recoveries keeps an unfinished one from passing as free of allocations.
        Assert.Equal(AllocationProbe.DefaultWindows + 1, recovered);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Two_recoveries_at_once_each_add_their_share()
    {
        using var single = new HeroScene();
        using var twice = new HeroScene();
        // Both scenes start alike, so the second recovery is the only difference between them.
        single.Hero.movementSpeed = twice.Hero.movementSpeed = 2.5f;
        single.Hero.Recover();
        twice.Hero.Recover();
        twice.Hero.Recover();

        // Compared after 0.5 s, while the single recovery is still climbing; later both heroes
        // would stand at 5 and show no difference.
        single.Host.RunFrames(30);
        twice.Host.RunFrames(30);

        Assert.True(twice.Hero.movementSpeed > single.Hero.movementSpeed + 0.3f);
    }
}
