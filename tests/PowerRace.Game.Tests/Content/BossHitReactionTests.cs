/*
 * Plays each finisher against the boss and watches the boss's reaction component frame by frame
 * until the level's complete panel shows. Along the way it counts flashes and shield frames, and
 * checks that the boss keeps its place and turn until its ragdoll takes over.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Content;

/// <summary>The boss shows the finishers' hits with flashes, a shield under the beams and its poses, never by being moved.</summary>
public class BossHitReactionTests
{
    /// <summary>
    /// The laser must raise the shield and need not flash; the other three must flash at least
    /// three times without a lasting shield.
    /// </summary>
    [Theory]
    [InlineData(StartPower.Rock, 3, false)]
    [InlineData(StartPower.Lava, 3, false)]
    [InlineData(StartPower.Flash, 3, false)]
    [InlineData(StartPower.Laser, 0, true)]
    public void Each_finisher_hit_flashes_the_boss_and_the_beams_light_its_shield_while_it_stands_where_the_finisher_puts_it(
        StartPower finisher, int fewestFlashes, bool shields)
    {
        using var s = new RaceScene();
        var reaction = s.World.Objects.Single(o => o.Name == "BossReaction").GetComponent<BossHitReaction>()!;
        s.FinishAsPlayer();
        var bossAt = s.Boss.Transform.Position;
        var bossTurn = s.Boss.Transform.Rotation;

        Assert.True(s.ButtonOf(finisher).Press());
        var (flashes, shieldFrames, lit) = (0, 0, false);
        var flashing = false;
        // Stops when the panel shows, or after six seconds; the check after the loop tells the two
        // apart.
        for (var frame = 0; frame < 60 * 6 && !s.Layout.completePanel!.ActiveSelf; frame++)
        {
            s.Host.RunFrame();
            // Counts only the rise above 0.9, so a flash lasting several frames counts once: 0.95,
            // 0.92, 0.5, 0.95 makes two.
            if (reaction.Flash > 0.9f && !flashing)
            {
                flashes++;
            }

            flashing = reaction.Flash > 0.9f;
            if (reaction.Shielding)
            {
                shieldFrames++;
                Assert.True(reaction.shield!.ActiveSelf);
                // A colour channel above 1 is brighter than plain white; one such frame is enough
                // to set lit for good.
                lit |= reaction.bodyRenderers.Any(r => r.Material.Color.X > 1.05f);
            }

            // Only the laser finisher's own tweens move the boss, along z; nothing turns it before it falls.
            if (!s.BossRagdoll.Parts[0].IsKinematic)
            {
                // Once the ragdoll is no longer kinematic, physics moves the boss, so the place
                // checks are skipped while the counting above goes on.
                continue;
            }

            Assert.Equal(bossTurn, s.Boss.Transform.Rotation);
            Assert.Equal((bossAt.X, bossAt.Y), (s.Boss.Transform.Position.X, s.Boss.Transform.Position.Y));
            if (finisher != StartPower.Laser)
            {
                Assert.Equal(bossAt.Z, s.Boss.Transform.Position.Z);
            }
        }

        Assert.True(s.Layout.completePanel!.ActiveSelf, "the finisher ended");
        Assert.True(flashes >= fewestFlashes, $"{flashes} flashes");
        // More than a second of shield in all is needed for the laser; for the others up to 60
        // frames would be tolerated.
        Assert.Equal(shields, shieldFrames > 60);
        Assert.Equal(shields, lit);
        Assert.False(reaction.shield!.ActiveSelf);
    }
}
