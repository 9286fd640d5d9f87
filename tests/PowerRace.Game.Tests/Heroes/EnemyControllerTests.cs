/*
 * Tests the rival inside a full RaceScene, from its power picks to its win at the line. When an
 * obstacle comes into range and the detection distance is above 8, the rival draws an entry of
 * powerId; a draw that differs from the current power starts a change, during which pauseAction is
 * true. Tests therefore look at pauseAction right after the detection and at currentBody about 0.4
 * s later, when the change is over. Single-entry lists make the draw certain, and the Walls helper
 * puts obstacles in the rival's lane.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Platform.Routines;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>The rival: its random pick at each new obstacle, and its win at the line.</summary>
public class EnemyControllerTests
{
    private const float RivalX = 2.2f;

    [Fact]
    public void The_rival_first_at_the_line_stops_the_player_shows_the_failed_panel_and_reports_the_failure_once()
    {
        // At speed 10 the rival reaches the line at 30 while the player is still on its way, which
        // the check on player.Z confirms.
        using var s = new RaceScene(new RaceSetup { Level = 8, Rival = Rival(speed: 10f) });

        Assert.True(s.Host.RunUntil(() => s.Rival.gameEnded, 400));

        var player = s.Player.Transform.Position;
        Assert.True(player.Z < 30f);
        Assert.True(s.Player.gameEnded);
        Assert.False(s.Player.Enabled);
        Assert.True(s.PlayerAnim.IsInState("idle"));
        Assert.False(s.Layout.buttonHolder!.ActiveSelf);
        Assert.True(s.Layout.failedPanel!.ActiveSelf);
        Assert.Equal(["Level Start 8", "Level Failed 8"], s.Events);
        Assert.False(s.ButtonOf(StartPower.Flash).Press());

        s.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, s.Layout.failedPanel.Transform.LocalScale);

        s.Host.RunSeconds(1f);
        // The rival runs on to the middle of the road, 8 units past the line at 30, before it
        // celebrates.
        Assert.Equal(new Vector3(0f, 0f, 38f), s.Rival.Transform.Position);
        Assert.True(s.Rival.anim!.IsInState("victory"));

        // The extra seconds would bring out a player that still moves, a late win or a second
        // failure event.
        s.Host.RunSeconds(3f);
        Assert.Equal(player, s.Player.Transform.Position);
        Assert.False(s.Layout.completePanel!.ActiveSelf);
        Assert.Equal(["Level Start 8", "Level Failed 8"], s.Events);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_rival_exactly_at_the_line_wins_even_with_the_player_a_fraction_behind()
    {
        using var s = new RaceScene();
        // The gap of 0.01 is less than one frame's run, so the player crosses in the very frame in
        // which the rival wins.
        s.Player.Transform.Position = s.Player.Transform.Position with { Z = 30f - 0.01f };
        s.Rival.Transform.Position = s.Rival.Transform.Position with { Z = 30f };

        s.Host.RunFrame();

        // The player's step ran first and took it past the line, but only a step that starts there finishes.
        Assert.True(s.Player.Transform.Position.Z > 30f);
        Assert.True(s.Rival.gameEnded);
        Assert.False(s.Player.Enabled);
        s.Host.RunSeconds(3f);
        Assert.False(s.Layout.finishText!.ActiveSelf);
        Assert.Equal(["Level Start 1", "Level Failed 1"], s.Events);
    }

    [Fact]
    public void Picking_rock_at_the_first_obstacle_ends_the_picking_for_good_at_the_default_speed()
    {
        using var s = new RaceScene(new RaceSetup { FinishZ = 90f, PowerId = [1], Obstacles = Walls(20f, 40f, 60f) });
        var rival = s.Rival;

        Assert.True(s.Host.RunUntil(() => rival.pauseAction, 200));
        // A wall at 20 comes into range from roughly 16 units away, so the pick begins near z 4.
        Assert.InRange(rival.Transform.Position.Z, 3f, 4.5f);
        s.Host.RunSeconds(0.4f);
        Assert.Equal(1, rival.currentBody);
        // Rock shortens the detection distance to 3. That is not above the 8 a pick needs, so
        // later walls start no new one.
        Assert.Equal(3f, rival.m_detectionDistance, 4);

        // Were it still picking, this would turn it into the speed burst.
        rival.powerId = [4];
        // Distinct runs: a power's runs may share one handle, which numbers them.
        var headbutts = new HashSet<(Routine, int)>();
        while (rival.Transform.Position.Z < 62f)
        {
            s.Host.RunFrame();
            Assert.False(rival.pauseAction);
            if (rival.punchPower is { } run)
            {
                headbutts.Add((run, run.RunNumber));
            }
        }

        Assert.Equal(1, rival.currentBody);
        // One headbutt comes from the end of the change and one from each of the three walls.
        Assert.Equal(4, headbutts.Count);
    }

    /// <summary>
    /// Powers run from 0 to 4, so -1 and 5 lie just outside either end; the empty list offers
    /// nothing to draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { -1, 5 })]
    [InlineData(new int[0])]
    public void Picks_outside_the_five_powers_change_nothing_and_the_start_power_acts_on_every_new_obstacle(int[] powerId)
    {
        using var s = new RaceScene(new RaceSetup { FinishZ = 90f, PowerId = powerId, Obstacles = Walls(20f, 40f, 60f) });
        var beams = new HashSet<(Routine, int)>();

        while (s.Rival.Transform.Position.Z < 62f)
        {
            s.Host.RunFrame();
            Assert.False(s.Rival.pauseAction);
            if (s.Rival.laserPower is { } run)
            {
                beams.Add((run, run.RunNumber));
            }
        }

        Assert.Equal(0, s.Rival.currentBody);
        // Three walls give three beams; a change would have added an action of its own.
        Assert.Equal(3, beams.Count);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    public void The_pick_runs_only_while_the_detection_distance_is_above_8(float distance, bool picks)
    {
        // The wall at 14 starts beyond the reach of a distance of about 8, so the rival has to run
        // up to it before anything is found.
        using var s = new RaceScene(new RaceSetup { PowerId = [4], Obstacles = Walls(14f) }, layout => layout.rival!.detectionDistance = distance);

        Assert.True(s.Host.RunUntil(() => s.Rival.targetTransform is not null, 200));

        Assert.Equal(picks, s.Rival.pauseAction);
        s.Host.RunSeconds(0.4f);
        Assert.Equal(picks ? 4 : 0, s.Rival.currentBody);
    }

    [Fact]
    public void A_pick_of_the_current_power_changes_nothing_and_that_power_acts_at_once()
    {
        using var s = new RaceScene(new RaceSetup { PowerId = [0], Obstacles = Walls(20f) });

        Assert.True(s.Host.RunUntil(() => s.Rival.targetTransform is not null, 200));

        Assert.False(s.Rival.pauseAction);
        // With no change to wait for, the beam starts in the same frame as the detection.
        Assert.NotNull(s.Rival.laserPower);
        Assert.True(s.Rival.anim!.GetBool("m_laser"));
    }

    [Fact]
    public void A_repeated_entry_weights_the_pick_laser_comes_about_twice_as_often_as_flash()
    {
        using var s = new RaceScene(new RaceSetup { PowerId = [0, 0, 4] });
        var rival = s.Rival;

        // Held still with its body set to ice, so every pick shows as the power a change arrives at.
        rival.Enabled = false;
        var picked = new List<int>();
        // Of 150 draws about 100 should be laser and 50 flash, a ratio of 2. The limits below
        // accept 90 to 109 lasers.
        for (var i = 0; i < 150; i++)
        {
            rival.currentBody = (int)StartPower.Ice;
            rival.SelectPower();
            Assert.True(rival.pauseAction);
            // Long enough for a change to finish, so the body read next is the picked one and the
            // following round starts clean.
            s.Host.RunFrames(25);
            picked.Add(rival.currentBody);
        }

        // A body still at ice (2) would fail here, so this also proves that each change arrived.
        Assert.All(picked, p => Assert.True(p is 0 or 4, $"picked {p}"));
        var ratio = picked.Count(p => p == 0) / (double)picked.Count(p => p == 4);
        Assert.InRange(ratio, 1.5, 2.7);
    }

    private static LevelHero Rival(float speed = 5f, StartPower power = StartPower.Laser) => new(RivalX, (int)power, speed, 25f);

    /// <summary>
    /// The walls share the rival's x, which puts them in the path of its detection.
    /// </summary>
    private static List<ObstaclePlacement> Walls(params float[] z) => [.. z.Select(at => new ObstaclePlacement(ObstacleKind.Wall, RivalX, at))];
}
