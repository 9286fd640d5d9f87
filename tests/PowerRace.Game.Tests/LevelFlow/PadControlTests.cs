/*
 * Queues pad presses, runs a frame so that they are read, and checks what they did to buttons,
 * panels and pending loads. Race tests go through the Race helper, which adds pad control to a
 * RaceScene, while the title test uses a GameTestWorld on its start scene. A scene load finishes
 * on a later frame than the press, so tests look at the pending index first and at the level
 * afterwards.
 */
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>A gamepad plays the game: the d-pad and the right shoulder are the power buttons, A the default button of what shows.</summary>
public class PadControlTests
{
    /// <summary>
    /// The start power differs from the pressed one in each row, so the body check can't pass
    /// without a change; that is why the Laser row starts as Flash.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DpadLeft, StartPower.Flash, StartPower.Laser)]
    [InlineData(PadButton.DpadUp, StartPower.Laser, StartPower.Rock)]
    [InlineData(PadButton.DpadRight, StartPower.Laser, StartPower.Ice)]
    [InlineData(PadButton.DpadDown, StartPower.Laser, StartPower.Lava)]
    [InlineData(PadButton.RightShoulder, StartPower.Laser, StartPower.Flash)]
    public void In_the_race_a_pad_button_presses_its_power_button(PadButton pad, StartPower start, StartPower power)
    {
        using var s = Race(new RaceSetup { FinishZ = 90f, Player = new LevelHero(-2.2f, (int)start, 5f, 25f) });

        s.World.Input.QueuePadButtonDown(pad);
        s.Host.RunFrame();

        Assert.False(s.ButtonOf(power).Interactable);
        Assert.All(Enum.GetValues<StartPower>().Where(p => p != power), p => Assert.True(s.ButtonOf(p).Interactable, $"{p} untouched"));
        // The button reacts in the frame of the press, but the body is checked only after 0.4 s,
        // or 24 frames, to give the power change time to swap it.
        s.Host.RunSeconds(0.4f);
        Assert.Equal((int)power, s.Player.currentBody);
    }

    [Fact]
    public void A_in_the_race_presses_nothing()
    {
        using var s = Race(new RaceSetup { FinishZ = 90f });

        s.World.Input.QueuePadButtonDown(PadButton.A);
        s.Host.RunFrame();

        Assert.All(Enum.GetValues<StartPower>(), p => Assert.True(s.ButtonOf(p).Interactable));
        // The flag would be set if A had begun a power change.
        Assert.False(s.Player.pauseAction);
    }

    [Theory]
    [InlineData(PadButton.A, 1)]
    [InlineData(PadButton.DpadUp, null)]
    [InlineData(PadButton.RightShoulder, null)]
    public void On_the_title_A_plays_and_the_other_buttons_do_nothing(PadButton pad, int? scene)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        t.World.Input.QueuePadButtonDown(pad);
        t.Host.RunFrame();

        // A null index means no load was asked for, which is what the rows for the other buttons
        // expect.
        Assert.Equal(scene, t.World.Scenes.PendingSceneIndex);
        if (scene is not null)
        {
            t.RunLoad();
            Assert.Equal(scene, t.ActiveScene);
            Assert.Equal(["Level Start 1"], t.EventTexts);
        }
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void On_a_panel_A_presses_next_level_or_retry(bool won, int nextLevel)
    {
        // The rival's 1 or 20 against the player's 5 decides who wins. Level 3 has offset 0, so
        // next level leads to scene 1, the level scene that RaceScene registers, and retry reloads
        // that same scene.
        using var s = Race(new RaceSetup { Level = 3, Rival = new LevelHero(2.2f, 0, won ? 1f : 20f, 25f) });
        var panel = won ? s.Layout.completePanel! : s.Layout.failedPanel!;
        if (won)
        {
            // The finishing choice comes first: A picks the finisher, then the panel follows it.
            Assert.True(s.Host.RunUntil(() => s.Layout.finishText!.ActiveSelf, 1200));
            s.World.Input.QueuePadButtonDown(PadButton.A);
        }

        Assert.True(s.Host.RunUntil(() => panel.ActiveSelf, 1200));
        s.Host.RunSeconds(1f);

        s.World.Input.QueuePadButtonDown(PadButton.A);
        s.Host.RunFrame();
        Assert.Equal(1, s.World.Scenes.PendingSceneIndex);
        // The load happens in this frame. Next level starts from 3 and ends at 4; retry goes down
        // to 2 and comes back to 3.
        s.Host.RunFrame();

        Assert.Equal(nextLevel, s.T.Game.currentLevel);
    }

    /// <summary>
    /// Ice has no finisher on offer, so its row falls back to the first one, Laser.
    /// </summary>
    [Theory]
    [InlineData(StartPower.Rock, StartPower.Rock)]
    [InlineData(StartPower.Lava, StartPower.Lava)]
    [InlineData(StartPower.Flash, StartPower.Flash)]
    [InlineData(StartPower.Ice, StartPower.Laser)]
    public void At_the_finishing_choice_A_picks_the_finisher_of_the_heros_power_or_the_first_on_offer(StartPower start, StartPower finisher)
    {
        using var s = Race(new RaceSetup { Player = new LevelHero(-2.2f, (int)start, 5f, 25f) });
        // Moves the player to the line instead of running the race, then plays the run past it,
        // after which the choice is showing.
        s.FinishAsPlayer();
        Assert.True(s.Layout.finishText!.ActiveSelf);

        s.World.Input.QueuePadButtonDown(PadButton.A);
        s.Host.RunFrame();

        Assert.False(s.Layout.finishText.ActiveSelf);
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Player.body[(int)finisher].mesh!.ActiveSelf, $"{finisher} body shows");
        Assert.Equal(["Level Start 1", "Level Achieved 1"], s.Events);
    }

    private static RaceScene Race(RaceSetup setup)
    {
        // RaceScene installs the UI but not pad control, so without the next call the queued
        // buttons would press nothing in these races.
        var s = new RaceScene(setup);
        PadControl.Install(s.World);
        return s;
    }
}
