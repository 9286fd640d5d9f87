/*
 * Builds the race screen and checks its buttons, keys, progress bar and end panels. Most tests use
 * Hud, a bare world holding just the screen and its UIManager, with a recorder in place of the
 * hero to note which power operations are called. The panel test instead launches the game through
 * GameTestWorld, with scenes registered so that each level load hands its screen parts back to the
 * test. Both drive input through the headless host, where a tap or key press is followed by a
 * frame before the result is read.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Tweens;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Content;

/// <summary>The race screen: power buttons, keys, the progress bar, and the end-of-level panels in a real level scene.</summary>
public class RaceHudTests
{
    private static readonly string[] Labels = ["LASER", "ROCK", "ICE", "LAVA", "FLASH"];

    [Fact]
    public void Five_labelled_power_buttons_stand_in_power_order_with_key_hints_and_hidden_radial_masks()
    {
        using var t = new Hud();

        var buttons = t.Parts.PowerButtons;
        Assert.Equal(Labels, buttons.Select(b => LabelOf(b, "Label")));
        Assert.Equal(["1", "2", "3", "4", "5"], buttons.Select(b => LabelOf(b, "KeyHint")));
        var xs = buttons.Select(b => Rect(t.Ui, b).Center.X).ToList();
        Assert.Equal(xs.Order(), xs);
        Assert.All(buttons, b => Assert.Same(t.Parts.ButtonHolder.Transform, b.Transform.Parent));
        // The holder's child order differs from the power order: FLASH and LAVA are its first two
        // children, though they stand last on screen. Code that finds buttons by child index
        // depends on this.
        Assert.Equal(["FLASH", "LAVA"], [LabelOf(t.Holder(0), "Label"), LabelOf(t.Holder(1), "Label")]);
        Assert.All(t.Parts.Masks, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(t.Parts.Masks, m => Assert.Equal(FillMethod.Radial360, m.FillMethod));
        // Mask i must be a child of button i, since the two arrays are used side by side by index.
        Assert.Equal(buttons, t.Parts.Masks.Select(m => m.Transform.Parent!.GetComponent<Button>()));
        Assert.False(t.Parts.FinishText.ActiveSelf);
        Assert.Equal(RaceHud.FinishPrompt, t.Parts.FinishText.GetComponent<Text>()!.Content);
        Assert.Equal(2f, t.Parts.PowerSelection.cooldownTime);
        // The selection component sits outside the holder, so hiding the buttons does not
        // deactivate the object that runs the cool-down.
        Assert.False(t.Parts.PowerSelection.Transform.IsChildOf(t.Parts.ButtonHolder.Transform));
    }

    /// <summary>
    /// The late buttons come in the order FLASH, then LAVA, so a count of 1 gives FLASH without
    /// LAVA, while the names shown still read in power order.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "LASER", "ROCK", "ICE" })]
    [InlineData(1, new[] { "LASER", "ROCK", "ICE", "FLASH" })]
    [InlineData(2, new[] { "LASER", "ROCK", "ICE", "LAVA", "FLASH" })]
    public void The_late_buttons_show_as_the_scene_asks(int late, string[] shown)
    {
        using var t = new Hud(new RaceHudOptions { LateButtonsShown = late });

        Assert.Equal(shown, t.Parts.PowerButtons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => LabelOf(b, "Label")));
    }

    [Theory]
    [InlineData(0, "SelectLaserMan")]
    [InlineData(1, "SelectRockMan")]
    [InlineData(2, "SelectIceMan")]
    [InlineData(3, "SelectLaveMan")]
    [InlineData(4, "SelectSonicMan")]
    public void A_tap_or_its_number_key_selects_that_power_on_the_player_once_per_cool_down(int power, string operation)
    {
        using var t = new Hud();
        var player = t.BindRecorder();
        var button = t.Parts.PowerButtons[power];

        t.Host.Tap(Rect(t.Ui, button).Center);
        t.Host.RunFrame();
        // The number keys follow one another in the enum, so the power index is an offset from
        // Alpha1: power 3 gives Alpha4.
        t.Host.PressKey((Key)((int)Key.Alpha1 + power));
        t.Host.RunFrame();
        // The tap and the key press both fall within one cool-down, so just one call is recorded
        // and the button stays locked.
        Assert.Equal([operation], player.Names);
        Assert.False(button.Interactable);

        // Slightly longer than the 2 second cool-down, so the next key press counts again.
        t.Host.RunSeconds(2.1f);
        t.Host.PressKey((Key)((int)Key.Alpha1 + power));
        t.Host.RunFrame();
        Assert.Equal([operation, operation], player.Names);
    }

    [Fact]
    public void Hiding_the_buttons_mid_cool_down_does_not_leave_a_button_locked_when_they_show_again()
    {
        using var t = new Hud();
        t.BindRecorder();
        var rock = t.Parts.PowerButtons[1];
        Assert.True(rock.Press());
        t.Host.RunFrames(30);

        t.Parts.ButtonHolder.SetActive(false);
        // The cool-down has to run out while the holder is inactive: the 30 frames before and
        // these 2 seconds together exceed it. The button must then be unlocked as soon as the
        // holder shows, with no further frame run.
        t.Host.RunSeconds(2f);
        t.Parts.ButtonHolder.SetActive(true);

        Assert.True(rock.Interactable);
        Assert.False(t.Parts.Masks[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The share is (z - start) / (finish - start), held between 0 and 1. With a track from 20 to
    /// 120, a hero at 60 is at 40 / 100 = 0.4 and one at 40 is at 0.2. When start equals finish
    /// there is nothing to divide by, so the result is 1 at or past the line and 0 before it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 0f, 0f)]
    [InlineData(25f, 50f, 0f, 100f, 0.25f, 0.5f)]
    [InlineData(-5f, 130f, 0f, 100f, 0f, 1f)] // behind the start and past the line: held at the ends
    [InlineData(60f, 40f, 20f, 120f, 0.4f, 0.2f)]
    [InlineData(10f, 9f, 10f, 10f, 1f, 0f)] // no track at all: at or past the line is there
    public void The_progress_bar_places_each_hero_by_the_share_of_the_track_run(float playerZ, float rivalZ, float start, float finish, float playerAt, float rivalAt)
    {
        using var t = new Hud();
        var player = t.World.CreateObject("player", new Vector3(-1.5f, 0f, playerZ)).Transform;
        var rival = t.World.CreateObject("rival", new Vector3(1.5f, 0f, rivalZ)).Transform;
        var bar = t.Parts.Progress;
        (bar.player, bar.rival, bar.startZ, bar.finishZ) = (player, rival, start, finish);

        t.Host.RunFrame();

        Assert.Equal(new Vector2(playerAt, 0.5f), bar.playerMarker!.AnchorMin);
        Assert.Equal(new Vector2(rivalAt, 0.5f), bar.rivalMarker!.AnchorMin);
        Assert.Equal(playerAt, bar.playerFill!.FillAmount);
        var track = bar.GetComponent<UiRect>()!.GetScreenRect(t.Ui.ScreenSize);
        // Checks the marker in pixels as well as by its anchor: at 0.25 its centre must be a
        // quarter of the way along the track's own rectangle.
        Assert.Equal(track.X + (playerAt * track.Width), Rect(t.Ui, bar.playerMarker).Center.X, 1e-3f);
    }

    [Theory]
    [InlineData("complete", 2, 2)]
    [InlineData("failed", 1, 1)]
    public void The_panels_grow_in_and_their_button_goes_on_to_the_next_level_or_retries_in_a_real_level_scene(string panel, int scene, int level)
    {
        using var folder = new TempFolder();
        RaceHudParts? hud = null;
        // The callback runs on each level load, so hud refers to the screen of the level loaded
        // last. The assertions after the button press therefore look at the new scene's panels.
        using var t = new GameTestWorld(folder.Path, registerScenes: w => RegisterWithHud(w, built => hud = built)).LaunchStartScene();
        t.TapToPlay();
        Assert.Equal((1, 1), (t.ActiveScene, t.Game.currentLevel));

        var (shown, button, title) = panel == "complete"
            ? (hud!.CompletePanel, hud.NextButton, RaceHud.CompleteTitle)
            : (hud!.FailedPanel, hud.RetryButton, RaceHud.FailedTitle);
        Assert.Equal(Vector3.Zero, shown.Transform.LocalScale);
        Assert.Contains(shown.GetComponentsInChildren<Text>(includeInactive: true), x => x.Content == title);

        // Where the button will be once the panel has grown.
        var ui = t.World.GetSystem<UiSystem>()!;
        // The button has no usable place while the panel's scale is zero, so the panel is put at
        // full size just long enough to measure it, then set back before the tween starts.
        shown.Transform.LocalScale = Vector3.One;
        var centre = Rect(ui, button).Center;
        shown.Transform.LocalScale = Vector3.Zero;

        // As a hero shows it: active at once, grown to full size over a second.
        shown.SetActive(true);
        shown.Transform.TweenScale(Vector3.One, 1f);
        // The same point is tapped twice: once when the panel has barely begun to grow, which must
        // do nothing, and once at full size. RunLoad follows both taps, so a load wrongly started
        // by the first would show up.
        t.Host.Tap(centre);
        t.Host.RunFrame();
        t.RunLoad();
        Assert.Equal(1, t.ActiveScene); // still too small to be hit
        t.Host.RunSeconds(1f);

        t.Host.Tap(centre);
        t.Host.RunFrame();
        t.RunLoad();

        // From level 1, the complete panel leads to scene 2 at level 2, while the failed panel
        // loads scene 1 again at level 1.
        Assert.Equal((scene, level), (t.ActiveScene, t.Game.currentLevel));
        Assert.False(hud.CompletePanel.ActiveSelf || hud.FailedPanel.ActiveSelf);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Registers the start scene and then the levels from index 1 upwards, as the test's scene
    /// numbers expect. Each level is built first, because the race screen needs the UIManager that
    /// the level build returns.
    /// </summary>
    private static void RegisterWithHud(World world, Action<RaceHudParts> built)
    {
        var levels = LevelFiles.LoadAll();
        UiSystem.Install(world);
        world.Scenes.Register(GameScenes.StartSceneIndex, "Start", StartSceneBuilder.Build);
        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i];
            world.Scenes.Register(i + 1, data.Name, w => built(RaceHud.Build(w, LevelSceneBuilder.Build(w, data).uiManager!)));
        }
    }

    private static string LabelOf(Component button, string child) =>
        button.Transform.Find(child)!.GetComponent<Text>()!.Content;

    private static ScreenRect Rect(UiSystem ui, Component c) => c.GetComponent<UiRect>()!.GetScreenRect(ui.ScreenSize);

    /// <summary>The race screen on its own, with a level-flow object for its panels.</summary>
    private sealed class Hud : IDisposable
    {
        /// <summary>
        /// UiSystem is installed before the screen is built, and one frame runs at the end so that
        /// tests start from a screen that has been through an update.
        /// </summary>
        public Hud(RaceHudOptions? options = null)
        {
            World = new World(new WorldOptions { Seed = 2 });
            Host = new HeadlessHost(World);
            Ui = UiSystem.Install(World);
            Parts = RaceHud.Build(World, World.CreateObject("UIManager").AddComponent<UIManager>(), options);
            Host.RunFrame();
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public void Dispose() => World.Dispose();

        public UiSystem Ui { get; }

        public RaceHudParts Parts { get; }

        public Transform Holder(int child) => Parts.ButtonHolder.Transform.GetChild(child);

        /// <summary>
        /// The recorder is given the buttons and masks before BindSelections connects taps and keys
        /// to it. Tests that press a button call this first.
        /// </summary>
        public PowerSelectionTests.Recorder BindRecorder()
        {
            var player = World.CreateObject("Player").AddComponent<PowerSelectionTests.Recorder>();
            player.Buttons = [.. Parts.PowerButtons];
            player.Masks = [.. Parts.Masks];
            Parts.BindSelections(player);
            return player;
        }
    }
}
