/*
 * Runs race scenes and checks the row of power buttons by the screen rectangles of the live
 * layout, so hidden buttons and the spacing left by them are judged as a player sees them. Each
 * test builds its own RaceScene and runs at least one frame before it measures. Rect gives a
 * component's place in screen pixels, and AssertMarked compares one power's button with the others
 * by frame and by height.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Content;

/// <summary>The row of power buttons in real level scenes: laid out from the buttons that show, the current power marked, held-back keys explained.</summary>
public class RaceHudRowTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    public void The_buttons_that_show_stand_evenly_spaced_and_centred_with_no_gap(int scene, int shown)
    {
        using var s = new RaceScene(new RaceSetup { SceneIndex = scene });
        s.Host.RunFrame();

        var centres = s.Layout.powerButtons.Where(b => b.GameObject.ActiveSelf).Select(b => Rect(s, b).Center.X).ToList();
        Assert.Equal(shown, centres.Count);
        // The array is indexed by power, so sorted centres mean the row reads left to right in
        // power order.
        Assert.Equal(centres.Order(), centres);
        var gaps = centres.Zip(centres.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.01f));
        // Equal gaps alone would pass for a row pushed to one side; the midpoint of the two outer
        // centres ties it to the middle of the screen.
        Assert.Equal(s.Host.ScreenSize.X / 2f, (centres[0] + centres[^1]) / 2f, 0.01f);
    }

    [Fact]
    public void The_current_powers_button_is_lifted_and_framed_and_the_mark_follows_a_power_change()
    {
        using var s = new RaceScene();
        s.Host.RunFrame();
        AssertMarked(s, StartPower.Laser);

        s.Host.PressKey(Key.Alpha2);
        s.Host.RunSeconds(0.5f);

        Assert.Equal((int)StartPower.Rock, s.Player.currentBody);
        AssertMarked(s, StartPower.Rock);
    }

    /// <summary>
    /// Scene 2 holds LAVA back, so key 4 brings up the hint there. Scene 1 shows all five buttons
    /// and scene 2 does have ROCK, so in those cases the label must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(2, Key.Alpha4, "4 LAVA is not in this level")]
    [InlineData(1, Key.Alpha4, null)]
    [InlineData(2, Key.Alpha2, null)]
    public void A_key_whose_power_the_level_holds_back_says_so_for_a_moment_and_changes_nothing(int scene, Key key, string? hint)
    {
        using var s = new RaceScene(new RaceSetup { SceneIndex = scene });
        var label = s.World.Objects.Single(o => o.Name == "HeldBackHint").GetComponent<Text>()!;
        s.Host.RunFrame();

        s.Host.PressKey(key);
        s.Host.RunFrame();

        Assert.Equal(hint is not null, label.GameObject.ActiveInHierarchy);
        if (hint is not null)
        {
            Assert.Equal(hint, label.Content);
            Assert.False(s.Player.pauseAction, "no power change began");
            s.Host.RunSeconds(2f);
            Assert.False(label.GameObject.ActiveInHierarchy);
        }
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(800f, 600f)]
    [InlineData(1920f, 800f)]
    public void The_players_hero_runs_clear_above_the_buttons(float width, float height)
    {
        using var s = new RaceScene();
        // The size is set before the frames run, so the camera and the layout have 30 frames to
        // follow it.
        s.Host.ScreenSize = new Vector2(width, height);
        s.Host.RunFrames(30);
        var camera = Camera.FindMain(s.World)!;

        var feet = camera.WorldToScreenPoint(s.Player.Transform.Position, s.Host.ScreenSize);
        var top = s.Layout.powerButtons.Where(b => b.GameObject.ActiveSelf).Min(b => Rect(s, b).Y);

        // Screen Y grows downwards, so the smaller value is the higher one. The top is the minimum
        // over the buttons shown, which takes in the lifted one.
        Assert.True(feet.Y < top, $"the hero's feet at {feet.Y:0} px, the buttons' top at {top:0} px");
    }

    private static void AssertMarked(RaceScene s, StartPower power)
    {
        var buttons = s.Layout.powerButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            Assert.Equal(i == (int)power, buttons[i].Transform.Find("Frame")!.GameObject.ActiveSelf);
        }

        var marked = Rect(s, buttons[(int)power]).Y;
        // A larger Y is lower on the screen. The comparison is strict, so a frame drawn on a
        // button that was not lifted would fail here.
        Assert.All(buttons.Where((b, i) => i != (int)power), b => Assert.True(Rect(s, b).Y > marked, $"{b.Name} is not below the marked button"));
    }

    private static ScreenRect Rect(RaceScene s, Component c) => c.GetComponent<UiRect>()!.GetScreenRect(s.Host.ScreenSize);
}
