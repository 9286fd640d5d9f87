/*
 * Drives an EnemyTurret in a seeded headless world and checks what it does purely from its
 * animator state, timers, health and log. The Fixture and SoldierTurret helpers build the figure,
 * and the tests then advance the host one frame at a time and sample the turret after each frame.
 * The timing tests compare each sample with the one before, so they must save the old values at
 * the end of the loop body. The death tests bring the figure to a chosen moment, kill it by damage
 * or blast, and run on past the 5 s removal.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The armed figure: its random start delay, its stand-up, its walk-and-shoot cycle, and its deaths.</summary>
public sealed class EnemyTurretTests
{
    private const float Frame = HeadlessHost.DefaultFrameTime;
    /// <summary>
    /// Tolerance in seconds for times built by adding up many frames; it is well under one frame,
    /// so an event that comes a whole frame off still fails.
    /// </summary>
    private const float Slack = 1e-3f;

    public enum Figure
    {
        /// <summary>A small figure with "toStand" 0.9 s and "shoot" 1.5 s.</summary>
        Fixture,

        /// <summary>The game's soldier, whose clips are "toStand" 0.9 s and "shoot" 0.6 s.</summary>
        Soldier,
    }

    /// <summary>
    /// The seed varies the random start delay, and the two figures vary the clip lengths, so the
    /// expected times cannot come from constants that suit one figure.
    /// </summary>
    [Theory]
    [InlineData(Figure.Fixture, 1UL, 0.9f, 1.5f)]
    [InlineData(Figure.Fixture, 2UL, 0.9f, 1.5f)]
    [InlineData(Figure.Soldier, 3UL, 0.9f, 0.6f)]
    public void The_figure_gets_up_after_its_delay_then_walks_and_shoots_in_cycles_begun_every_two_shots_and_two_seconds(
        Figure figure, ulong seed, float toStand, float shoot)
    {
        using var w = new ObstacleWorld(seed);
        var turret = figure == Figure.Fixture ? Fixture(w) : SoldierTurret(w);
        var anim = turret.GetComponent<Animator>()!;
        var journal = new List<(float Time, string State)>();
        var cycleStarts = new List<float>();
        var lastTimer = 0f;
        var wasShooting = false;
        // Each period holds two walks of 1 s and two shots: 2 × 1.5 + 2 = 5 s for the fixture and
        // 2 × 0.6 + 2 = 3.2 s for the soldier.
        var period = (2f * shoot) + 2f;
        // Long enough for the longest delay of 2 s, the stand-up and three and a half periods, so
        // at least three cycle starts are seen whatever delay the seed gives.
        for (var i = 0; i < (int)((2f + toStand + (3.5f * period)) / Frame); i++)
        {
            w.Host.RunFrame();
            var state = anim.GetCurrentStateName();
            // An entry is made only when the state changes, so entry 0 is the state before the
            // stand-up, entry 1 the stand-up and entry 2 the first walk.
            if (journal.Count == 0 || journal[^1].State != state)
            {
                journal.Add((w.Now, state));
            }

            // After the first, the cycle's timer restarts exactly when it has grown past 2 × shootTime + 2, not a frame earlier.
            if (wasShooting && turret.CycleTime < lastTimer)
            {
                // A timer that drops between two frames marks a restart. Asking for shooting in
                // the previous frame as well keeps the start of the first cycle out of the list.
                cycleStarts.Add(w.Now);
                // The last value seen is one frame short of the value that caused the restart.
                // Adding the frame must exceed the period, while the value itself must not, which
                // pins the restart to a single frame.
                Assert.True(lastTimer + Frame > period, $"restarted at {lastTimer + Frame}");
                Assert.True(lastTimer <= period);
            }

            // Saved after the comparison, since the restart check needs the values of the frame
            // before.
            lastTimer = turret.CycleTime;
            wasShooting = turret.IsShooting;
        }

        Assert.Equal(toStand, turret.ToStandTime, 5);
        Assert.Equal(shoot, turret.ShootTime, 5);
        Assert.Equal("toStand", journal[1].State);
        var delay = journal[1].Time;
        // The upper limit is the longest delay, 2 s, plus the frame in which its end is noticed.
        Assert.InRange(delay, Frame - Slack, 2f + Frame + Slack);

        // Right after the stand-up: walk 1 s, shoot, walk 1 s, shoot, and the same again each period.
        var first = journal[2].Time;
        Assert.Equal(delay + toStand, first, 2);
        string[] cycle = ["walk", "shoot", "walk", "shoot"];
        // Seconds from the start of a period: 0, 1, 2.5 and 3.5 for the fixture, and 0, 1, 1.6 and
        // 2.6 for the soldier.
        float[] offsets = [0f, 1f, 1f + shoot, 2f + shoot];
        // Two entries precede the cycle, and each cycle adds four, so entries 2, 6, 10 and so on
        // are the walks that open a period.
        var starts = journal.Skip(2).Where((_, k) => k % 4 == 0).Select(e => e.Time).ToList();
        Assert.True(starts.Count >= 3);
        for (var c = 0; c < starts.Count; c++)
        {
            // The run may end in the middle of a cycle, so the last one is checked only as far as
            // the journal goes.
            for (var k = 0; k < 4 && 2 + (4 * c) + k < journal.Count; k++)
            {
                var (time, state) = journal[2 + (4 * c) + k];
                Assert.Equal(cycle[k], state);
                Assert.Equal(starts[c] + offsets[k], time, 3);
            }

            if (c > 0)
            {
                // The restart waits for a frame in which the timer has passed the period, so a
                // cycle can run up to one frame long but not short.
                Assert.InRange(starts[c] - starts[c - 1], period - Slack, period + Frame + Slack);
            }
        }

        // The timer restarts must fall on the walks that open the second and later periods; the
        // first walk has no restart to match.
        Assert.Equal(starts.Skip(1), cycleStarts.Take(starts.Count - 1), (a, b) => Math.Abs(a - b) < Slack);
        Assert.Empty(w.Errors);
        Assert.Empty(w.Warnings);
    }

    /// <summary>
    /// The second case has a stand-up clip whose name differs from the expected one only in case,
    /// and a length for "shoot" without a clip name; neither may count as found.
    /// </summary>
    public static TheoryData<string, AnimatorController> ClipLess => new()
    {
        { "states without clips", ObstacleWorld.Controller(("toStand", null, null), ("walk", "walk", 1f), ("shoot", null, null), ("death", "death", 1f)) },
        { "clips named otherwise", ObstacleWorld.Controller(("toStand", "ToStand", 0.9f), ("walk", "walk", 1f), ("shoot", null, 1.5f), ("death", "death", 1f)) },
    };

    [Theory]
    [MemberData(nameof(ClipLess))]
    public void Without_its_clips_the_figure_logs_them_stands_up_at_once_and_restarts_its_cycle_every_2_s(string why, AnimatorController controller)
    {
        using var w = new ObstacleWorld();
        var turret = Fixture(w, controller);
        var starts = new List<float>();
        var lastTimer = 0f;
        var wasShooting = false;
        // Stays NaN if shooting never begins. Any comparison with NaN is false, so the check after
        // the loop then fails.
        var shootingFrom = float.NaN;
        // Ten seconds at 60 fps: at most about 2 s of delay, then time for at least three restarts
        // 2 s apart.
        for (var i = 0; i < 10 * 60; i++)
        {
            w.Host.RunFrame();
            if (turret.IsShooting && float.IsNaN(shootingFrom))
            {
                shootingFrom = w.Now;
            }

            if (wasShooting && turret.CycleTime < lastTimer)
            {
                starts.Add(w.Now);
            }

            lastTimer = turret.CycleTime;
            wasShooting = turret.IsShooting;
        }

        Assert.Equal(0f, turret.ToStandTime);
        Assert.Equal(0f, turret.ShootTime);
        var warning = Assert.Single(w.Warnings);
        Assert.Contains("\"toStand\" and \"shoot\"", warning, StringComparison.Ordinal);
        Assert.Empty(w.Errors);
        Assert.True(why.Length > 0 && shootingFrom <= 2f + (2 * Frame) + Slack);
        Assert.True(starts.Count >= 3);
        for (var c = 1; c < starts.Count; c++)
        {
            // With a shoot time of 0 the period shrinks to 2 × 0 + 2 = 2 s, again with up to one
            // frame of overshoot.
            Assert.InRange(starts[c] - starts[c - 1], 2f - Slack, 2f + Frame + Slack);
        }
    }

    public enum Moment
    {
        Waiting,
        StandingUp,
        Shooting,
    }

    [Theory]
    [InlineData(Moment.Waiting)]
    [InlineData(Moment.StandingUp)]
    [InlineData(Moment.Shooting)]
    public void Death_in_any_state_plays_death_and_nothing_after_it_and_removes_the_figure_5_s_later(Moment moment)
    {
        using var w = new ObstacleWorld(seed: 5);
        var turret = Fixture(w);
        // A layer other than 0, so that the reset to 0 on death shows.
        turret.GameObject.Layer = 9;
        var anim = turret.GetComponent<Animator>()!;
        w.Host.RunFrame();
        // Waiting has no case: the one frame already run leaves this seed's figure in its start
        // delay.
        switch (moment)
        {
            case Moment.StandingUp:
                Assert.True(w.Host.RunUntil(() => anim.IsInState("toStand"), 200));
                break;
            case Moment.Shooting:
                Assert.True(w.Host.RunUntil(() => turret.IsShooting && anim.IsInState("shoot"), 400));
                break;
        }

        // Nothing has been played yet before the first frame's wait is over.
        Assert.Equal(moment == Moment.Waiting, anim.IsInState("crouch"));
        turret.TakeDamage(100f);
        var died = w.Now;

        Assert.Equal(0f, turret.Health);
        Assert.Equal(0, turret.GameObject.Layer);
        Assert.False(turret.Enabled);
        // The 6 s limit ends the loop even if the figure is not removed, so the test fails on the
        // next check rather than hanging.
        while (turret.GameObject.IsAlive() && w.Now < died + 6f)
        {
            Assert.True(anim.IsInState("death"), $"{anim.GetCurrentStateName()} at {w.Now - died:0.00} s after death");
            // The flag may stay set if the figure died while shooting, but a figure killed earlier
            // must not begin to shoot.
            Assert.False(turret.IsShooting && moment != Moment.Shooting);
            w.Host.RunFrame();
        }

        Assert.False(turret.GameObject.IsAlive());
        Assert.InRange(w.Now - died, 5f - Slack, 5f + Frame + Slack);
    }

    [Fact]
    public void Blowing_up_throws_a_full_health_figure_by_its_blast_and_leaves_its_health_alone()
    {
        var throws = new BlastThrows(forwardMin: 0f);
        // One throw cannot show a spread, so twelve differently seeded worlds each add one to the
        // shared collection before it is judged.
        for (var seed = 1UL; seed <= 12; seed++)
        {
            using var w = new ObstacleWorld(seed);
            var turret = Fixture(w);
            var body = turret.GetComponent<Rigidbody>()!;
            w.Host.RunFrames(3);

            turret.BlowUp(10f);

            // Unlike TakeDamage, a blast kills without subtracting health.
            Assert.Equal(100f, turret.Health);
            // The fixture's body starts kinematic and has to be released, or the throw could not
            // move it.
            Assert.False(body.IsKinematic);
            Assert.True(turret.GetComponent<Animator>()!.IsInState("death"));
            Assert.Equal(0, turret.GameObject.Layer);
            Assert.False(turret.Enabled);
            throws.Add(body);
            w.Host.RunSeconds(5.1f);
            Assert.False(turret.GameObject.IsAlive());
        }

        throws.AssertSpread(low: 4f, high: 6f);
    }

    [Fact]
    public void A_blow_up_of_zero_and_a_figure_without_a_body_still_die_and_a_dead_figure_dies_again()
    {
        using var w = new ObstacleWorld();
        var zero = Fixture(w);
        // The soldier carries no rigid body of its own, which makes it the bodiless case.
        var bodiless = SoldierTurret(w);
        w.Host.RunFrame();

        zero.BlowUp(0f);
        bodiless.BlowUp(10f);

        Assert.Equal(Vector3.Zero, zero.GetComponent<Rigidbody>()!.Velocity);
        foreach (var t in new[] { zero, bodiless })
        {
            Assert.False(t.Enabled);
            Assert.Equal(0, t.GameObject.Layer);
            Assert.True(t.GetComponent<Animator>()!.IsInState("death"));
        }

        Assert.Contains(w.Errors, e => e.Contains("no rigid body", StringComparison.Ordinal));

        // No dead flag: damage after death subtracts again and repeats the steps.
        zero.TakeDamage(100f);
        Assert.Equal(0f, zero.Health);
        zero.TakeDamage(1f);
        // The first hit takes 100 to 0 and the second takes 0 to -1, so health is not clamped at
        // zero.
        Assert.Equal(-1f, zero.Health);
        w.Host.RunSeconds(5.1f);
        Assert.False(zero.GameObject.IsAlive());
        Assert.False(bodiless.GameObject.IsAlive());
    }

    /// <summary>
    /// Builds the figure with its animator, collider and body in place before the turret is added.
    /// A test may pass its own controller; null gives the 0.9 s and 1.5 s clips.
    /// </summary>
    internal static EnemyTurret Fixture(ObstacleWorld w, AnimatorController? controller = null)
    {
        var world = w.World;
        using (world.BeginBuild())
        {
            var figure = world.CreateObject("Turret");
            figure.AddComponent<Animator>().Controller = controller ?? ObstacleWorld.Controller(
                ("toStand", "toStand", 0.9f), ("walk", "walk", 1f), ("shoot", "shoot", 1.5f), ("death", "death", 1f));
            var capsule = figure.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var body = figure.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.IsKinematic = true;
            body.UseGravity = false;
            return figure.AddComponent<EnemyTurret>();
        }
    }

    private static EnemyTurret SoldierTurret(ObstacleWorld w)
    {
        // Placed 3 m aside so that it does not overlap a fixture at the origin in the same world.
        var soldier = new CharacterPrefabs().Soldier(w.World, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        return soldier.AddComponent<EnemyTurret>();
    }
}
