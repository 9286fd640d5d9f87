/*
 * Presses a finisher button once the player has finished the race and checks what follows against
 * a schedule worked out from the waits. RaceScene builds the race, and the press itself starts the
 * finisher, so frame 0 of a timeline already shows its first step. Watch collects named readings
 * while the host runs; StepFrames turns waits into frame numbers and FramesOf gives the frames on
 * which a reading changed to a value. AssertCompleted runs the host a second further, so it comes
 * after the timeline has been recorded.
 */
using System.Numerics;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>
/// The four finishers, step by step at 60 fps: each step lands on the first frame at or past the sum of the waits
/// before it, and every finisher ends in the boss falling and the level-complete panel growing in.
/// </summary>
public class PlayerFinisherTests
{
    /// <summary>
    /// Not of unit length: the rock test scales it by 20 and divides by a part's mass to get the
    /// expected velocity.
    /// </summary>
    private static readonly Vector3 Knock = new(0f, 1f, 3f);

    /// <summary>
    /// The first two beams end with their push, but the third stays lit 0.15 s past the fall, so it
    /// goes out with the panel at step 6 and not with the ragdoll at step 5.
    /// </summary>
    [Fact]
    public void The_laser_finisher_beams_three_times_pushing_the_boss_back_3_units_each_time_then_it_falls()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var boss = s.Boss.Transform;
        var z0 = boss.Position.Z;
        RaceScene.Silent(s.Player.laserHitParticle!);
        RaceScene.Silent(s.Player.laserEyeParticle!);

        Assert.True(s.ButtonOf(StartPower.Laser).Press());
        var t = Watch(s)
            .Watch("beam", () => s.Player.laser!.ActiveSelf)
            .Watch("pose", () => s.PlayerAnim.GetBool("m_laser2"))
            .Watch("sparks", () => s.Player.laserHitParticle!.IsPlaying)
            .Watch("glow", () => s.Player.laserEyeParticle!.IsPlaying)
            .Watch("shield", () => s.BossAnim.IsInState("sheild"))
            .Watch("boss z", () => boss.Position.Z - z0)
            .Run(s.Host.RunFrame, 300);

        // Running sums at 60 fps: 1.5 s is frame 90, 1.75 s is 105, 3.25 s is 195, and so on to
        // 4.9 s at 294. Six waits give seven steps, as step 0 is the press.
        var step = Timeline.StepFrames(1.5f, 0.25f, 1.5f, 0.25f, 1.25f, 0.15f);
        Assert.Equal([0, 90, 105, 195, 210, 285, 294], step);
        foreach (var reading in new[] { "beam", "pose", "sparks", "glow" })
        {
            // Three entries mean the reading went off in between; a beam left on through a gap
            // would give fewer.
            Assert.Equal([step[0], step[2], step[4]], t.FramesOf(reading, true));
            Assert.Equal([step[1], step[3], step[6]], t.FramesOf(reading, false));
        }

        // The reading turns true at the press and not again, so the boss does not drop the shield
        // between beams and raise it anew.
        Assert.Equal([0], t.FramesOf("shield", true));
        foreach (var (frame, pushed) in new[] { (step[1], 3f), (step[3], 6f), (step[5], 9f) })
        {
            Assert.Equal(pushed, (float)t.ValueAt("boss z", frame)!, 3);
        }

        Assert.Equal([step[5]], t.FramesOf("ragdoll", true));
        Assert.Equal([step[6]], t.FramesOf("panel", true));
        AssertCompleted(s);

        // The beams reach from the eyes to where the ray struck the boss, the sparks sit on that point.
        var lines = s.Player.laserLines;
        // The line ends are relative to the eyes, 0.1 to either side and as far ahead as the
        // sparks, so one reach serves both lines.
        var reach = s.Player.laserHitParticle!.Transform.Position.Z - s.Player.eyeAnchor!.Position.Z;
        Assert.InRange(reach, 1f, PowerRace.Game.Heroes.PlayerController.FinisherBeamReach);
        Assert.Equal(new Vector3(0.1f, 0f, reach), lines[0].GetPosition(1));
        Assert.Equal(new Vector3(-0.1f, 0f, reach), lines[1].GetPosition(1));
    }

    [Fact]
    public void The_rock_finisher_smashes_three_times_on_the_smash_clips_beat_and_the_boss_falls_at_1_2_clips_and_1_8_s()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var smash = s.Player.smashTime;
        // With a clip length of zero the 0.4-clip waits would vanish and smash and dust would fall
        // on one frame, so the schedule rests on this.
        Assert.True(smash > 0f);
        RaceScene.Blip(s.Player.smashParticle!);

        Assert.True(s.ButtonOf(StartPower.Rock).Press());
        // Each round waits 0.4 clips to the dust and 0.4 s to the hit, with 0.3 s before the next
        // round; the third round ends in the fall at step 8.
        var step = Timeline.StepFrames(0.4f * smash, 0.4f, 0.3f, 0.4f * smash, 0.4f, 0.3f, 0.4f * smash, 0.4f);
        // A state time of 0 marks the frame a clip starts, which lets the smash reading catch a
        // restart of the same state.
        var t = Watch(s)
            .Watch("smash", () => s.PlayerAnim.IsInState("smash") && s.PlayerAnim.GetStateTime() == 0)
            .Watch("dust", () => s.Player.smashParticle!.IsPlaying)
            .Watch("boss", () => s.BossAnim.GetCurrentStateName())
            .Watch("knock", () => s.BossRagdoll.Parts[0].Velocity)
            .Run(s.Host.RunFrame, step[^1] + 5);

        // Three times 0.4 clips, and 3 × 0.4 s + 2 × 0.3 s = 1.8 s: a one-second clip would give 3
        // s, frame 180. The slack takes up rounding to whole frames.
        var total = (int)Math.Round(((1.2 * smash) + 1.8) * 60);
        Assert.InRange(step[^1], total, total + 3);
        Assert.Equal([step[0], step[3], step[6]], t.FramesOf("smash", true));
        Assert.Equal([step[1], step[4], step[7]], t.FramesOf("dust", true));
        // The state's name changes only on entry from another state, so the second hit adds no
        // frame here.
        Assert.Equal([step[2]], t.FramesOf("boss", "hitIdle"));
        Assert.Equal([step[8]], t.FramesOf("ragdoll", true));
        Assert.Equal([step[8]], t.FramesOf("panel", true));

        // Knocked away from the hero and up: 20 × (0, 1, 3) on every part.
        var knock = (Vector3)t.ValueAt("knock", step[8])!;
        // An impulse divided by mass is a change of velocity: a part of mass 2 would leave at (0,
        // 10, 30).
        AssertNear.Equal(20f * Knock / s.BossRagdoll.Parts[0].Mass, knock, 0.05f);
        AssertCompleted(s);
    }

    [Fact]
    public void The_lava_finisher_throws_three_double_fire_balls_at_the_boss_sets_it_alight_and_it_falls_at_1_99_s()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var fire = RaceScene.Blip(s.Player.fireParticle!);
        var fireAt = fire.Transform.Position;
        var pool = ObjectPooler.Find(s.World)!;

        Assert.True(s.ButtonOf(StartPower.Lava).Press());
        var t = Watch(s)
            .Watch("throw", () => s.PlayerAnim.GetBool("m_throw"))
            .Watch("balls", () => ActiveBalls(pool, FirePoolTag))
            .Watch("reel", () => s.BossAnim.IsInState("hitIdle") && s.BossAnim.GetStateTime() == 0)
            .Watch("fire", () => fire.IsPlaying)
            .Watch("fire on boss", () => fire.Transform.Parent == s.Boss.Transform)
            .Run(s.Host.RunFrame, 130);

        // One throw takes 0.15 + 0.36 + 0.05 s, so throws start at 0, 0.56 and 1.12 s, frames 0,
        // 34 and 68. After the third, a wait of 0.36 s brings the sum to 1.99 s.
        var step = Timeline.StepFrames(0.15f, 0.36f, 0.05f, 0.15f, 0.36f, 0.05f, 0.15f, 0.36f, 0.36f);
        Assert.InRange(step[^1], 119, 122);
        int[] throws = [step[0], step[3], step[6]];
        // Counted from the frame a throw begins: balls at 0.16 s and 0.52 s, frames 10 and 32, the
        // second also clearing the pose. The second throw's pose thus ends at 66, two frames
        // before the third throw sets it again.
        var throwSteps = Timeline.StepFrames(0.16f, 0.36f);
        Assert.Equal(throws, t.FramesOf("throw", true));
        Assert.Equal(throws.Select(f => f + throwSteps[2]), t.FramesOf("throw", false));
        // Frame 0 holds the first reading, which is no release, so it is left out.
        Assert.Equal(throws.SelectMany(f => new[] { f + throwSteps[1], f + throwSteps[2] }), t.Changes.Where(c => c.Name == "balls" && c.Frame > 0).Select(c => c.Frame));
        // Three throws of two balls, none of them switched off again by frame 130.
        Assert.Equal(6, t.ValueAt("balls", 130));
        // The boss reels 0.15 s and 0.51 s into each throw, just ahead of each ball's release, so
        // the reaction follows the finisher's clock and not an impact.
        Assert.Equal([step[1], step[2], step[4], step[5], step[7], step[8]], t.FramesOf("reel", true));
        Assert.Equal([step[2]], t.FramesOf("fire", true));
        Assert.Equal([step[2]], t.FramesOf("fire on boss", true));
        // Hanging the fire on the boss must keep its place in the world, although its parent
        // changed.
        AssertNear.Equal(fireAt, fire.Transform.Position, 0.05f);
        Assert.Equal([step[9]], t.FramesOf("ragdoll", true));
        Assert.Equal([step[9]], t.FramesOf("panel", true));
        AssertCompleted(s);
    }

    [Fact]
    public void A_fire_ball_is_sent_level_at_the_boss_at_the_projectile_speed_with_its_height_dropped()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var pool = ObjectPooler.Find(s.World)!;

        Assert.True(s.ButtonOf(StartPower.Lava).Press());
        // Runs to frame 10, the first past 0.16 s. The second ball follows at 0.52 s, so Single
        // below finds exactly one.
        s.Host.RunFrames(Timeline.StepFrames(0.16f)[1]);

        var ball = pool.poolDictionary![FirePoolTag].Single(b => b.ActiveSelf);
        var spawn = s.Player.Transform.Position + s.Player.spawnPosRight;
        var d = Vector3.Normalize(s.Boss.Transform.Position - spawn);
        // The height is dropped after normalizing and the rest is not rescaled, so the ball flies
        // slower than projectileSpeed: a direction of (0, 0.6, 0.8) keeps a length of 0.8.
        var expected = new Vector3(d.X, 0f, d.Z);
        AssertNear.Equal(expected, s.Player.targetDirection, 1e-4f);
        AssertNear.Equal(s.Player.projectileSpeed * expected, ball.GetComponent<PowerRace.Platform.Physics.Rigidbody>()!.Velocity, 1e-2f);
        Assert.True(s.Player.targetDirection.Length() < 1f);
    }

    [Fact]
    public void Without_a_pool_the_fire_throws_fail_with_a_logged_error_and_the_lava_finisher_still_completes()
    {
        using var s = new RaceScene(adjust: layout =>
            layout.World.Objects.First(o => o.GetComponent<ObjectPooler>() is not null).SetActive(false));
        s.FinishAsPlayer();

        Assert.True(s.ButtonOf(StartPower.Lava).Press());
        s.Host.RunFrames(Timeline.StepFrames(0.15f, 0.36f, 0.05f, 0.15f, 0.36f, 0.05f, 0.15f, 0.36f, 0.36f)[^1]);

        // Checked here by hand, since AssertCompleted demands an empty error list and these throws
        // are expected to log.
        Assert.True(s.BossRagdoll.IsRagdoll);
        Assert.True(s.Layout.completePanel!.ActiveSelf);
        Assert.Contains(s.Errors, e => e.Contains("There is no ObjectPooler", StringComparison.Ordinal));
        Assert.Equal(["Level Start 1", "Level Achieved 1"], s.Events);
    }

    [Fact]
    public void The_flash_finisher_dashes_to_the_boss_out_right_in_again_out_left_home_and_strikes_at_1_91_s()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var hero = s.Player.Transform;
        var start = hero.Position;
        var camera = s.Player.cv!.Transform;
        var cameraZ = camera.Position.Z;
        RaceScene.Blip(s.Player.flashParticle!);
        RaceScene.Silent(s.Player.speedHitParticle!);

        Assert.True(s.ButtonOf(StartPower.Flash).Press());
        var t = Watch(s)
            .Watch("hero", () => s.PlayerAnim.GetCurrentStateName())
            .Watch("dash", () => s.PlayerAnim.IsInState("fastRun") && s.PlayerAnim.GetStateTime() == 0)
            .Watch("trail", () => s.Player.flashParticle!.IsPlaying)
            .Watch("hit", () => s.Player.speedHitParticle!.IsPlaying)
            .Watch("boss", () => s.BossAnim.GetCurrentStateName())
            .Watch("at", () => hero.Position)
            .Run(s.Host.RunFrame, 125);

        // The sum is 1.91 s, 114.6 frames, so the last step is frame 115. Steps 0, 3 and 6 start
        // the dashes, 8 is the fall, 9 the arrival at the boss and 10 the panel.
        var step = Timeline.StepFrames(0.32f, 0.14f, 0.2f, 0.12f, 0.16f, 0.2f, 0.35f, 0.22f, 0.1f, 0.1f);
        Assert.InRange(step[^1], 115, 119);
        Assert.Equal([step[0], step[3], step[6]], t.FramesOf("dash", true));
        Assert.Equal([step[0], step[3], step[6]], t.FramesOf("trail", true));
        Assert.Equal([step[2], step[5], step[9]], t.FramesOf("hero", "idle"));
        Assert.Equal([step[1], step[4], step[9]], t.FramesOf("hit", true));
        // Frame 0 is the initial reading; after that the sparks of one hit go out as the next dash
        // starts, and the last ones with the panel.
        Assert.Equal([0, step[3], step[6], step[10]], t.FramesOf("hit", false));
        Assert.Equal([step[1], step[4]], t.FramesOf("boss", "hitIdle"));
        // Step 6 is absent: after the second hit the boss does not go back to idle before it
        // falls.
        Assert.Equal([0, step[3]], t.FramesOf("boss", "idle"));
        Assert.Equal([step[8]], t.FramesOf("ragdoll", true));
        Assert.Equal([step[10]], t.FramesOf("panel", true));
        AssertCompleted(s);

        // The waypoints are the fixed offsets from where the hero stood, reached as each tween ends.
        var enemy = start + new Vector3(0f, 0f, 11.5f);
        var right = start + new Vector3(5f, 0f, 11.5f);
        var left = start + new Vector3(-5f, 0f, 11.5f);
        Assert.Equal((right, left, start, enemy), (s.Player.rightNode, s.Player.leftNode, s.Player.middleNode, s.Player.enemyNode));
        AssertNear.Equal(enemy, (Vector3)t.ValueAt("at", step[1])!);
        AssertNear.Equal(right, (Vector3)t.ValueAt("at", step[2])!);
        Assert.True(((Vector3)t.ValueAt("at", step[4])!).X > left.X + 0.5f, "the boss is hit while the hero is still on its way left");
        // The dash left takes 0.28 s, 17 frames, while the hit on the boss comes 0.12 s into it.
        AssertNear.Equal(left, (Vector3)t.ValueAt("at", step[3] + Timeline.StepFrames(0.28f)[1])!);
        AssertNear.Equal(start, (Vector3)t.ValueAt("at", step[7])!);
        AssertNear.Equal(enemy, (Vector3)t.ValueAt("at", step[9])!);
        Assert.Equal(cameraZ + 11.5f, camera.Position.Z, 3);
    }

    /// <summary>The readings every finisher ends with.</summary>
    private static Timeline Watch(RaceScene s) => new Timeline()
        .Watch("ragdoll", () => s.BossRagdoll.IsRagdoll)
        .Watch("panel", () => s.Layout.completePanel!.ActiveSelf);

    /// <summary>After the finisher: completion reported once at the choice, the boss knocked, the panel at full size a second on.</summary>
    private static void AssertCompleted(RaceScene s)
    {
        Assert.Equal(["Level Start 1", "Level Achieved 1"], s.Events);
        Assert.False(s.Layout.buttonHolder!.ActiveSelf);
        Assert.False(s.Layout.finishText!.ActiveSelf);
        // The panel is switched on at the finisher's last step and needs this time to grow to
        // exactly full size.
        s.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, s.Layout.completePanel!.Transform.LocalScale);
        Assert.All(s.BossRagdoll.Parts, p => Assert.False(p.IsKinematic));
        Assert.Empty(s.Errors);
    }

    private static int ActiveBalls(ObjectPooler pool, string tag) => pool.poolDictionary![tag].Count(b => b.ActiveSelf);
}
