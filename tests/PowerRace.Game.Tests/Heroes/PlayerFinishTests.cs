/*
 * Follows the player from the finish line to the end of the level, mostly by calling
 * FinishAsPlayer on a RaceScene and then pressing the power buttons. The same buttons have two
 * meanings: in the race they change the power, while at the finishing choice all but ice pick a
 * finisher, which shows a body, keeps the power and reports the level as achieved. Ice remains a
 * power change there, and several tests guard that difference. Timings are counted in frames at 60
 * a second, and the reported events show whether the level has ended.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>The player's win: the finish run, the finishing choice with the level's buttons, and what each button does then.</summary>
public class PlayerFinishTests
{
    /// <summary>
    /// Must equal the finish line of the default RaceScene, since tests place the hero relative to
    /// it.
    /// </summary>
    private const float FinishZ = 30f;

    [Theory]
    [InlineData(-0.001f, false)]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    public void The_finish_starts_on_the_frame_the_hero_is_at_or_past_the_line(float offset, bool finishes)
    {
        using var s = new RaceScene();
        var rival = s.Rival.Transform.Position;
        // The finish is judged on the position held before the frame's step. From 29.999 a normal
        // step of about 0.08 carries the hero over the line, yet the finish must wait for the next
        // frame.
        s.Player.Transform.Position = s.Player.Transform.Position with { Z = FinishZ + offset };

        s.Host.RunFrame();

        Assert.Equal(finishes, s.Player.gameEnded);
        Assert.Equal(!finishes, s.Layout.buttonHolder!.ActiveSelf);
        Assert.Equal(finishes, s.Player.cv!.Follow is null);
        Assert.Equal(finishes, s.Rival.gameEnded);
        Assert.Equal(!finishes, s.Rival.Enabled);
        if (!finishes)
        {
            Assert.True(s.Player.Transform.Position.Z > FinishZ + offset, "short of the line the hero runs on");
            return;
        }

        // The rival stops where it is: the player's step runs first, so it does not even take this frame's step.
        Assert.Equal(rival, s.Rival.Transform.Position);
        s.Host.RunSeconds(1f);
        Assert.Equal(rival, s.Rival.Transform.Position);
    }

    [Fact]
    public void When_both_reach_the_line_in_one_frame_the_players_step_runs_first_and_wins()
    {
        using var s = new RaceScene();

        // Both heroes run untouched at the same speed, so they arrive together and the order of
        // their steps decides the winner.
        Assert.True(s.Host.RunUntil(() => s.Player.gameEnded, 400));

        Assert.Equal(s.Player.Transform.Position.Z, s.Rival.Transform.Position.Z, 4);
        Assert.False(s.Rival.Enabled);
        Assert.False(s.Layout.failedPanel!.ActiveSelf);
        // The wait gives a late failure report time to appear, which a check on the finishing
        // frame alone would miss.
        s.Host.RunSeconds(3f);
        Assert.DoesNotContain(s.Events, e => e.StartsWith("Level Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_finish_run_swings_the_camera_to_its_fixed_view_and_runs_the_hero_on_to_the_finishing_choice()
    {
        using var s = new RaceScene();
        s.Player.Transform.Position = s.Player.Transform.Position with { Z = FinishZ };
        var camera = s.Player.cv!.Transform;
        s.Host.RunFrame();

        // The run takes 120 frames, or 2 s, after the frame that starts it. Checking at 119 and
        // again at 120 pins its end to a single frame: 8 units past the line, in the middle of the
        // track.
        s.Host.RunFrames(119);
        Assert.NotEqual(new Vector3(0f, 0f, FinishZ + 8f), s.Player.Transform.Position);
        Assert.False(s.Layout.finishText!.ActiveSelf);

        s.Host.RunFrame();
        Assert.Equal(new Vector3(0f, 0f, FinishZ + 8f), s.Player.Transform.Position);
        Assert.Equal(new Vector3(0f, 3.5f, FinishZ + 1f), camera.Position);
        AssertNear.Equal(PowerRace.Platform.EulerMath.FromEulerDegrees(20f, 0f, 0f), camera.Rotation);
        // The position is set on the followed camera object; the camera that renders must have
        // taken it over by the same frame.
        Assert.Equal(camera.Position, s.Layout.raceCamera!.Transform.Position);
        Assert.True(s.PlayerAnim.IsInState("idle"));
        Assert.True(s.Layout.buttonHolder!.ActiveSelf);
        Assert.True(s.Layout.finishText!.ActiveSelf);
        Assert.Equal(["Level Start 1"], s.Events);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(4, new int[0])]
    [InlineData(5, new[] { 0 })]
    [InlineData(6, new[] { 0, 1 })]
    [InlineData(7, new int[0])]
    public void The_finishing_choice_also_shows_holder_child_0_at_levels_2_mod_3_and_children_0_and_1_at_levels_0_mod_3(int level, int[] extra)
    {
        using var s = new RaceScene(new RaceSetup { Level = level });
        var holder = s.Layout.buttonHolder!.Transform;
        // Both are hidden first, so seeing them later proves that the finishing choice turned them
        // on. Levels 4 and 7 leave 1 when divided by 3 and add nothing, 5 leaves 2 and adds child
        // 0, and 6 leaves 0 and adds both.
        holder.GetChild(0).GameObject.SetActive(false);
        holder.GetChild(1).GameObject.SetActive(false);

        s.FinishAsPlayer();

        Assert.Equal(level, s.T.Game.currentLevel);
        var shown = Enumerable.Range(0, holder.ChildCount).Where(i => holder.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(extra.Concat([2, 3, 4]), shown);
    }

    /// <summary>
    /// Buttons are listed in the order of the StartPower values, because Offered returns them so
    /// and the lists are compared in order. In scene 3 lava is missing from the race but joins at
    /// the choice.
    /// </summary>
    public static TheoryData<int, int, StartPower[], StartPower[]> SceneButtons => new()
    {
        // Scene, a level it plays, the buttons in the race, the finishers offered.
        { 1, 4, [StartPower.Laser, StartPower.Rock, StartPower.Ice, StartPower.Lava, StartPower.Flash], [StartPower.Laser, StartPower.Rock, StartPower.Lava, StartPower.Flash] },
        { 2, 5, [StartPower.Laser, StartPower.Rock, StartPower.Ice, StartPower.Flash], [StartPower.Laser, StartPower.Rock, StartPower.Flash] },
        { 3, 6, [StartPower.Laser, StartPower.Rock, StartPower.Ice, StartPower.Flash], [StartPower.Laser, StartPower.Rock, StartPower.Lava, StartPower.Flash] },
    };

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void Every_level_scene_races_with_the_speed_burst_and_offers_finishers_at_the_choice(int scene, int level, StartPower[] race, StartPower[] finishers)
    {
        using var s = new RaceScene(new RaceSetup { SceneIndex = scene, Level = level });
        Assert.Equal(race, Offered(s));

        s.FinishAsPlayer();

        // Ice is taken out before the comparison because it is offered without being a finisher;
        // the next line checks it separately.
        Assert.Equal(finishers, Offered(s).Where(p => p != StartPower.Ice));
        Assert.Contains(StartPower.Ice, Offered(s));
    }

    [Fact]
    public void Choosing_the_rock_finisher_as_the_laser_hero_wears_the_rock_body_keeps_the_power_and_reports_at_once()
    {
        using var s = new RaceScene(new RaceSetup { Level = 3 });
        s.FinishAsPlayer();
        // The layer is FirstPowerLayer plus the power, so an unchanged layer, together with the
        // same action object, shows that the rock body is worn without its power.
        var layer = s.Player.GameObject.Layer;
        var action = s.Player.currentPower;

        Assert.True(s.ButtonOf(StartPower.Rock).Press());

        Assert.False(s.Player.body[0].mesh!.ActiveSelf);
        Assert.True(s.Player.body[1].mesh!.ActiveSelf);
        Assert.Equal(0, s.Player.currentBody);
        Assert.Equal(layer, s.Player.GameObject.Layer);
        Assert.Same(action, s.Player.currentPower);
        Assert.False(s.Player.pauseAction);
        Assert.False(s.Layout.buttonHolder!.ActiveSelf);
        Assert.False(s.Layout.finishText!.ActiveSelf);
        Assert.Equal(["Level Start 3", "Level Achieved 3"], s.Events);
        Assert.False(s.BossRagdoll.IsRagdoll);

        // A second finisher cannot be chosen: the buttons are gone.
        Assert.False(s.ButtonOf(StartPower.Laser).Press());
        // Five seconds cover the rest of the finisher, and the event list must not gain a second
        // report in that time.
        s.Host.RunSeconds(5f);
        Assert.Equal(["Level Start 3", "Level Achieved 3"], s.Events);
    }

    [Fact]
    public void Ice_at_the_finishing_choice_is_a_power_change_that_throws_two_ice_balls_and_reports_nothing()
    {
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var pool = ObjectPooler.Find(s.World)!;

        Assert.True(s.ButtonOf(StartPower.Ice).Press());
        Assert.True(s.Player.pauseAction);

        // The change of power takes the first 0.4 s; the remaining 0.6 s leaves time for both
        // balls to leave the pool.
        s.Host.RunSeconds(0.4f + 0.6f);

        Assert.Equal(2, s.Player.currentBody);
        Assert.Equal(FirstPowerLayer + 2, s.Player.GameObject.Layer);
        Assert.Equal(2, pool.poolDictionary![IcePoolTag].Count(b => b.ActiveSelf));
        // The choice stays open after ice, so a real finisher can still be picked and the level is
        // not yet complete.
        Assert.True(s.Layout.buttonHolder!.ActiveSelf);
        Assert.True(s.Layout.finishText!.ActiveSelf);
        Assert.False(s.Layout.completePanel!.ActiveSelf);
        Assert.Equal(["Level Start 1"], s.Events);
    }

    /// <summary>
    /// The frame counts lie around the swap at 12 and the throw at 24: 6 and 11 interrupt before
    /// the swap, 13, 20 and 23 between the swap and the throw.
    /// </summary>
    [Theory]
    [InlineData(StartPower.Rock, 6)]
    [InlineData(StartPower.Laser, 11)]
    [InlineData(StartPower.Lava, 13)]
    [InlineData(StartPower.Flash, 20)]
    [InlineData(StartPower.Laser, 23)]
    public void A_finisher_picked_during_the_ice_change_ends_it_so_only_the_finishers_body_shows_and_no_ice_is_thrown(
        StartPower finisher, int framesAfterIce)
    {
        // The ice change swaps bodies 12 frames (0.2 s) after the press and would fire its throw at 24 (0.4 s).
        using var s = new RaceScene();
        s.FinishAsPlayer();
        var pool = ObjectPooler.Find(s.World)!;
        Assert.True(s.ButtonOf(StartPower.Ice).Press());
        s.Host.RunFrames(framesAfterIce);

        Assert.True(s.ButtonOf(finisher).Press());
        Assert.False(s.Player.pauseAction);
        var bodies = new List<string>();
        // Samples each of 300 frames, 5 s, because a leftover ice change could show a wrong body
        // for a moment. The indices are joined into text, so two bodies at once give "1,2" and
        // none gives an empty string, and both fail the comparison.
        for (var frame = 0; frame < 300; frame++)
        {
            var shown = Enumerable.Range(0, s.Player.body.Length).Where(i => s.Player.body[i].mesh!.ActiveSelf);
            bodies.Add(string.Join(",", shown));
            s.Host.RunFrame();
        }

        Assert.All(bodies, b => Assert.Equal(((int)finisher).ToString(System.Globalization.CultureInfo.InvariantCulture), b));
        // The power must be laser in the rows after the swap as well, so ending the ice change
        // also undoes what it had already done.
        Assert.Equal((int)StartPower.Laser, s.Player.currentBody);
        Assert.Equal(FirstPowerLayer + (int)StartPower.Laser, s.Player.GameObject.Layer);
        Assert.Equal(0, pool.poolDictionary![IcePoolTag].Count(b => b.ActiveSelf));
        Assert.False(s.Player.pauseAction);
        Assert.True(s.Layout.completePanel!.ActiveSelf);
        Assert.Equal(["Level Start 1", "Level Achieved 1"], s.Events);
    }

    [Fact]
    public void The_ice_button_is_marked_no_finisher_exactly_while_the_finishing_choice_shows()
    {
        using var s = new RaceScene();
        var screen = new Vector2(1280f, 720f);
        var mark = s.Layout.finishText!.Transform.Find("ICENoFinisher")!.GameObject;
        // The search must include inactive objects, since the mark is still hidden under the
        // finish text at this point.
        var caption = mark.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal(RaceHud.NoFinisherCaption, caption.Content);
        Assert.False(mark.ActiveInHierarchy);

        s.FinishAsPlayer();
        Assert.True(mark.ActiveInHierarchy);
        var ice = s.ButtonOf(StartPower.Ice);
        Assert.Equal(ice.GameObject.GetComponent<UiRect>()!.GetScreenRect(screen), mark.GetComponent<UiRect>()!.GetScreenRect(screen));

        // The mark takes no taps: a tap on the button still reaches ICE, which changes power as before.
        s.World.Input.QueuePrimaryPress(ice.GameObject.GetComponent<UiRect>()!.GetScreenRect(screen).Center);
        s.Host.RunFrame();
        Assert.True(s.Player.pauseAction);
        Assert.True(mark.ActiveInHierarchy);

        s.Host.RunSeconds(0.5f);
        Assert.True(s.ButtonOf(StartPower.Rock).Press());
        Assert.False(mark.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(StartPower.Laser)]
    [InlineData(StartPower.Lava)]
    public void The_no_finisher_mark_stays_over_the_ice_button_when_the_row_closes_a_held_back_gap(StartPower heldBack)
    {
        using var s = new RaceScene();
        var screen = new Vector2(1280f, 720f);
        // With one button gone the row may shift, so the mark is compared with where the ice
        // button is now and not with a fixed place.
        s.ButtonOf(heldBack).GameObject.SetActive(false);
        var mark = s.Layout.finishText!.Transform.Find("ICENoFinisher")!.GameObject;

        s.FinishAsPlayer();
        s.Host.RunFrame();

        var ice = s.ButtonOf(StartPower.Ice).GameObject.GetComponent<UiRect>()!.GetScreenRect(screen);
        Assert.Equal(ice, mark.GetComponent<UiRect>()!.GetScreenRect(screen));
    }

    [Theory]
    [InlineData(StartPower.Rock)]
    [InlineData(StartPower.Ice)]
    [InlineData(StartPower.Lava)]
    [InlineData(StartPower.Flash)]
    public void In_the_race_a_power_button_changes_the_heros_power(StartPower power)
    {
        using var s = new RaceScene();

        Assert.True(s.ButtonOf(power).Press());
        Assert.True(s.Player.pauseAction);
        // At 0.4 s the change is complete: body and layer both carry the number of the new power.
        s.Host.RunSeconds(0.4f);

        Assert.Equal((int)power, s.Player.currentBody);
        Assert.Equal(FirstPowerLayer + (int)power, s.Player.GameObject.Layer);
        Assert.False(s.Player.gameEnded);
        Assert.Equal(["Level Start 1"], s.Events);
    }

    [Fact]
    public void In_the_race_the_button_of_the_current_power_changes_nothing()
    {
        using var s = new RaceScene(new RaceSetup { Player = new LevelHero(-2.2f, (int)StartPower.Rock, 5f, 25f) });

        // Press returns true because the button itself is live; it is the hero that ignores a
        // change to the power it already has.
        Assert.True(s.ButtonOf(StartPower.Rock).Press());

        Assert.False(s.Player.pauseAction);
        Assert.Equal(1, s.Player.currentBody);
    }

    /// <summary>
    /// Goes through the powers in enum order, so the result is sorted by value and not by place on
    /// screen. ButtonOf must find a button for each power, hidden ones included, and a button under
    /// an inactive holder does not count as offered.
    /// </summary>
    private static List<StartPower> Offered(RaceScene s) =>
        [.. Enum.GetValues<StartPower>().Where(p => s.ButtonOf(p).IsActiveAndEnabled && s.ButtonOf(p).Interactable)];
}
