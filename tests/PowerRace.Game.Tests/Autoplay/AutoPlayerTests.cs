/*
 * Checks the automatic player's decisions on small races built for each case. A RaceScene gets its
 * obstacles, start power and level from a RaceSetup, the player is added to its world as a system,
 * and the host then advances frame by frame. The results are read from the hero, the power
 * buttons, the panels and the scene loader. A power change is not immediate: pauseAction shows
 * that it has begun, and currentBody holds the new power only after it is done. Frame counts
 * assume 60 frames a second.
 */
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Heroes;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Autoplay;

/// <summary>The automatic player's choices: the power for what lies ahead, a finisher, and the panels' buttons.</summary>
public class AutoPlayerTests
{
    /// <summary>
    /// The hero's place across the track in the races below; an obstacle at another X, such as 2.2
    /// or -7.5, is not in its way.
    /// </summary>
    private const float PlayerX = -2.2f;

    /// <summary>
    /// In the first six rows an obstacle stands 18 units ahead in the hero's lane. In the last
    /// three it is too far off or beside the lane, so the answer is Flash. The start power differs
    /// from the expected one in every row, so doing nothing cannot pass.
    /// </summary>
    [Theory]
    [InlineData(ObstacleKind.Wall, PlayerX, 18f, 1, StartPower.Flash, StartPower.Rock)]
    [InlineData(ObstacleKind.Block, PlayerX, 18f, 1, StartPower.Flash, StartPower.Rock)]
    [InlineData(ObstacleKind.Car, PlayerX, 18f, 1, StartPower.Flash, StartPower.Rock)]
    [InlineData(ObstacleKind.Car, PlayerX, 18f, 2, StartPower.Laser, StartPower.Rock)]
    [InlineData(ObstacleKind.Gang, PlayerX, 18f, 1, StartPower.Flash, StartPower.Laser)]
    [InlineData(ObstacleKind.Soldier, PlayerX, 18f, 1, StartPower.Flash, StartPower.Ice)]
    [InlineData(ObstacleKind.Wall, PlayerX, 60f, 1, StartPower.Laser, StartPower.Flash)]
    [InlineData(ObstacleKind.Wall, 2.2f, 18f, 1, StartPower.Laser, StartPower.Flash)]
    [InlineData(ObstacleKind.Crowd, -7.5f, 18f, 1, StartPower.Laser, StartPower.Flash)]
    public void In_the_race_it_presses_for_the_power_that_suits_the_next_obstacle_in_its_lane_or_the_burst_on_a_free_stretch(
        ObstacleKind kind, float x, float z, int scene, StartPower start, StartPower pressed)
    {
        using var s = new RaceScene(new RaceSetup
        {
            SceneIndex = scene,
            FinishZ = 90f,
            Player = new LevelHero(PlayerX, (int)start, 5f, 25f),
            Obstacles = [new ObstaclePlacement(kind, x, z)],
        });
        s.World.AddSystem(new AutoPlayer());

        // The decision has to fall in the very first frame; the pressed button is then locked
        // while the change runs.
        s.Host.RunFrame();
        Assert.True(s.Player.pauseAction, "a change began");
        Assert.False(s.ButtonOf(pressed).Interactable);
        // Gives the change 0.4 seconds to finish before the body is read.
        s.Host.RunSeconds(0.4f);

        Assert.Equal((int)pressed, s.Player.currentBody);
    }

    [Theory]
    [InlineData(ObstacleKind.Wall, 1)]
    [InlineData(ObstacleKind.Block, 1)]
    [InlineData(ObstacleKind.Car, 1)]
    [InlineData(ObstacleKind.Gang, 1)]
    [InlineData(ObstacleKind.Soldier, 1)]
    [InlineData(ObstacleKind.Soldier, 2)]
    public void The_wrong_policy_presses_for_a_power_that_leaves_the_next_obstacle_standing(ObstacleKind kind, int scene)
    {
        using var s = new RaceScene(new RaceSetup
        {
            SceneIndex = scene,
            FinishZ = 90f,
            Player = new LevelHero(PlayerX, (int)StartPower.Ice, 5f, 25f),
            Obstacles = [new ObstaclePlacement(kind, PlayerX, 18f)],
        });
        // The hero starts with Ice. If Ice defeats the obstacle, the wrong policy must begin a
        // change in the first frame; if it does not, the hero already holds a wrong power and no
        // change may begin.
        var defeatedByIce = PowerMatchups.Defeats(StartPower.Ice, kind);
        s.World.AddSystem(new AutoPlayer { Policy = AutoplayPolicy.Wrong });

        s.Host.RunFrame();
        Assert.Equal(defeatedByIce, s.Player.pauseAction);
        s.Host.RunSeconds(0.4f);

        Assert.False(PowerMatchups.Defeats((StartPower)s.Player.currentBody, kind), $"{(StartPower)s.Player.currentBody} against a {kind}");
        // currentBody also indexes the buttons. An active button shows that the policy kept to a
        // power this level offers.
        Assert.True(s.Layout.powerButtons[s.Player.currentBody].GameObject.ActiveInHierarchy, "a power on offer");
    }

    [Theory]
    [InlineData(AutoplayPolicy.Burst, 18f, new[] { StartPower.Laser, StartPower.Flash })]
    [InlineData(AutoplayPolicy.Burst, 60f, new[] { StartPower.Laser, StartPower.Flash })]
    [InlineData(AutoplayPolicy.None, 18f, new[] { StartPower.Laser })]
    [InlineData(AutoplayPolicy.None, 60f, new[] { StartPower.Laser })]
    public void The_burst_policy_only_ever_bursts_and_the_none_policy_keeps_the_first_power(AutoplayPolicy policy, float wallZ, StartPower[] powersHeld)
    {
        using var s = new RaceScene(new RaceSetup
        {
            FinishZ = 90f,
            Player = new LevelHero(PlayerX, (int)StartPower.Laser, 5f, 25f),
            Obstacles = [new ObstaclePlacement(ObstacleKind.Wall, PlayerX, wallZ), new ObstaclePlacement(ObstacleKind.Soldier, PlayerX, wallZ + 25f)],
        });
        s.World.AddSystem(new AutoPlayer { Policy = policy });

        // Collects the power held in every frame, so even a short switch to a power outside the
        // expected set is caught.
        var held = new HashSet<StartPower>();
        // At most 30 seconds of game time, or less if the player's race ends.
        for (var frame = 0; frame < 1800 && !s.Player.gameEnded; frame++)
        {
            s.Host.RunFrame();
            held.Add((StartPower)s.Player.currentBody);
        }

        // Without this, a hero stuck early in the race could pass without meeting the soldier, who
        // stands 25 units behind the wall: at 43 or at 85, before the finish at 90.
        Assert.True(s.Player.gameEnded || s.Rival.gameEnded || s.Player.Transform.Position.Z > wallZ + 25f, "the race went past both obstacles");
        // Sets are compared without order but in full, so the burst policy must really have used
        // Flash and not merely avoided the rest.
        Assert.Equal(powersHeld.ToHashSet(), held);
    }

    [Fact]
    public void The_wrong_policy_bursts_on_a_free_stretch_as_the_fitting_one_does()
    {
        using var s = new RaceScene(new RaceSetup
        {
            FinishZ = 90f,
            Player = new LevelHero(PlayerX, (int)StartPower.Laser, 5f, 25f),
            Obstacles = [new ObstaclePlacement(ObstacleKind.Wall, PlayerX, 60f)],
        });
        // With the only wall 60 units ahead there is nothing near to choose wrongly against, so
        // the policy falls back to the burst.
        s.World.AddSystem(new AutoPlayer { Policy = AutoplayPolicy.Wrong });

        s.Host.RunFrame();
        s.Host.RunSeconds(0.4f);

        Assert.Equal((int)StartPower.Flash, s.Player.currentBody);
    }

    [Fact]
    public void It_leaves_a_hero_alone_that_already_has_the_power_for_what_is_ahead()
    {
        using var s = new RaceScene(new RaceSetup
        {
            FinishZ = 90f,
            Player = new LevelHero(PlayerX, (int)StartPower.Rock, 5f, 25f),
            Obstacles = [new ObstaclePlacement(ObstacleKind.Wall, PlayerX, 18f)],
        });
        s.World.AddSystem(new AutoPlayer());

        for (var i = 0; i < 60; i++)
        {
            s.Host.RunFrame();
            // Looks after each of the 60 frames, because a change that began and ended between two
            // checks would go unseen.
            Assert.False(s.Player.pauseAction);
        }

        Assert.All(s.Layout.powerButtons, b => Assert.True(b.Interactable));
    }

    /// <summary>
    /// Scene 1 appears twice with different results, Laser at level 4 and Flash at level 7, so the
    /// pick depends on the level and not on the scene alone.
    /// </summary>
    [Theory]
    [InlineData(1, 4, StartPower.Laser)]
    [InlineData(1, 7, StartPower.Flash)]
    [InlineData(2, 5, StartPower.Flash)]
    [InlineData(3, 6, StartPower.Lava)]
    public void At_the_finishing_choice_it_picks_one_of_the_levels_finishers_half_a_second_in(int scene, int level, StartPower finisher)
    {
        using var s = new RaceScene(new RaceSetup { SceneIndex = scene, Level = level });
        // The player is brought to the finish before the automatic player joins, so the finishing
        // choice is the first thing it has to decide.
        s.FinishAsPlayer();
        s.World.AddSystem(new AutoPlayer());

        // It first sees the choice in the frame after it showed; half a second is 30 frames from there.
        s.Host.RunFrames(30);
        Assert.True(s.Layout.finishText!.ActiveSelf);
        // The 31st frame is the one that presses: the first only starts the wait, and 30 more make
        // up the half second.
        s.Host.RunFrame();

        Assert.False(s.Layout.finishText.ActiveSelf);
        Assert.True(s.Player.body[(int)finisher].mesh!.ActiveSelf);
        Assert.Equal([$"Level Start {level}", $"Level Achieved {level}"], s.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_after_the_panel_shows_it_presses_next_level_or_retry(bool won)
    {
        // The rival's third value decides who wins: at 1 the player gets there first, at 20 the
        // rival does.
        using var s = new RaceScene(new RaceSetup { Level = 3, Rival = new LevelHero(2.2f, 0, won ? 1f : 20f, 25f) });
        s.World.AddSystem(new AutoPlayer());
        var panel = won ? s.Layout.completePanel! : s.Layout.failedPanel!;

        Assert.True(s.Host.RunUntil(() => panel.ActiveSelf, 1200));
        // Taken as a baseline, since the loader has its own count by now and only the increase
        // matters.
        var loads = s.World.Scenes.LoadCount;
        // RunUntil stopped in the frame that showed the panel. Nothing may be requested in the
        // next 60 frames; the one after them presses the button, and the load itself follows a
        // frame later.
        s.Host.RunFrames(60);
        Assert.Null(s.World.Scenes.PendingSceneIndex);
        s.Host.RunFrame();
        Assert.Equal(1, s.World.Scenes.PendingSceneIndex);

        s.Host.RunFrame();
        Assert.Equal(loads + 1, s.World.Scenes.LoadCount);
        // A win moves on from level 3 to 4, while a retry stays at 3.
        Assert.Equal(won ? 4 : 3, s.T.Game.currentLevel);
    }
}
