/*
 * Taps the power buttons on a small hand-built canvas and watches the lock, the mask and the
 * selection each tap runs. The Fixture owns the world and binds five buttons by method name to a
 * Recorder, which notes the button's state at the moment it is called, and so reveals the order of
 * selection and lock. Fixture.Tap also runs the frame that delivers the tap, so one step of the
 * cool-down has passed when it returns. The class joins the allocation collection because one test
 * measures allocated memory, and xUnit runs tests of one collection one after another.
 */
using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.UI;
using PowerRace.Tests.Shared;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>The power buttons: what a tap runs and in which order, the cool-down and its mask, at 60 frames a second.</summary>
[Collection(AllocationCollection.Name)]
public class PowerSelectionTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_tap_runs_the_selection_first_then_locks_its_button_behind_a_mask_a_frame_short_of_full()
    {
        using var f = new Fixture();

        f.Tap(1);

        // The selection saw the button still free and its mask still hidden: it runs before the lock.
        Assert.Equal([("SelectRockMan", true, false)], f.Recorder.Calls);
        Assert.False(f.Buttons[1].Interactable);
        Assert.True(f.Masks[1].GameObject.ActiveSelf);
        // The frame that delivers the tap also drains the mask once: 1/60 s of a 2 s cool-down is
        // 1/120, which leaves about 0.9917.
        Assert.Equal(1f - (Frame / 2f), f.Masks[1].FillAmount, 1e-5f);
        Assert.True(f.Buttons[0].Interactable);
        Assert.False(f.Masks[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_two_second_cool_down_drains_the_mask_by_a_120th_a_frame_and_frees_the_button_120_frames_after_the_tap()
    {
        using var f = new Fixture();
        f.Tap(0);
        var fills = new List<float> { f.Masks[0].FillAmount };
        var frames = 0;
        // The limit of 200 keeps a button that never frees from hanging the test; the range check
        // below then fails.
        while (!f.Buttons[0].Interactable && frames < 200)
        {
            f.Host.RunFrame();
            frames++;
            fills.Add(f.Masks[0].FillAmount);
        }

        // The last pass takes the timer to 0 or just below (float steps decide which of two frames): the mask
        // shows empty for that frame, then hides and frees the button on the next.
        Assert.InRange(frames, 120, 121);
        Assert.False(f.Masks[0].GameObject.ActiveSelf);
        // The last reading belongs to the frame that freed the button, when the mask was already
        // hidden, so it is dropped.
        var shown = fills.Take(fills.Count - 1).ToList();
        Assert.Equal(0f, shown[^1]);
        var steps = shown.Zip(shown.Skip(1), (a, b) => a - b).ToList();
        Assert.All(steps.Take(119), step => Assert.Equal(1f / 120f, step, 1e-4f));
        // Empty when the button frees after 120 frames. With 121 there is one extra step, a
        // remainder no larger than a normal one.
        Assert.All(steps.Skip(119), step => Assert.InRange(step, 0f, (1f / 120f) + 1e-4f));
    }

    [Fact]
    public void A_tap_and_its_cool_down_allocate_nothing_once_a_first_one_has_run()
    {
        using var f = new Fixture();
        var freed = 0;

        // Each window is a whole tap and cool-down; the selection it runs is recorded, the rest is the button's.
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            f.Tap(0);
            // With the tap's own frame this is 126, more than the 121 a cool-down can need, so
            // each window starts with a free button.
            f.Host.RunFrames(125);
            freed += f.Buttons[0].Interactable ? 1 : 0;
        });

        // Proves that the windows did real work: the probe ran its default number plus one, and in
        // each the button was locked and freed again. A tap that was ignored would also allocate
        // nothing.
        Assert.Equal(AllocationProbe.DefaultWindows + 1, freed);
        Assert.Equal(AllocationProbe.DefaultWindows + 1, f.Recorder.Calls.Count);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_cool_down_the_button_is_free_again_before_the_press_returns(float cooldown)
    {
        using var f = new Fixture(cooldown);

        // Press is called directly, without running a frame, so lock and release must both happen
        // inside the call. The second press below is accepted for the same reason.
        Assert.True(f.Buttons[2].Press());

        Assert.Equal(["SelectIceMan"], f.Recorder.Names);
        Assert.True(f.Buttons[2].Interactable);
        Assert.False(f.Masks[2].GameObject.ActiveSelf);
        Assert.True(f.Buttons[2].Press());
        Assert.Equal(["SelectIceMan", "SelectIceMan"], f.Recorder.Names);
    }

    [Fact]
    public void Two_buttons_tapped_within_0_4_s_both_select_and_cool_down_independently_while_the_others_stay_free()
    {
        using var f = new Fixture();
        f.Tap(3);
        f.Host.RunFrames(12); // 0.2 s
        f.Tap(4);

        Assert.Equal(["SelectLaveMan", "SelectSonicMan"], f.Recorder.Names);
        Assert.False(f.Buttons[3].Interactable);
        Assert.False(f.Buttons[4].Interactable);
        // Button 3 has drained 14 steps (its tap, 12 frames and the other tap) and button 4 one,
        // so the masks differ by 13/120, about 0.108.
        Assert.Equal(13f / 120f, f.Masks[4].FillAmount - f.Masks[3].FillAmount, 1e-4f);
        Assert.All([0, 1, 2], i => Assert.True(f.Buttons[i].Interactable));

        // Frames are counted from 1, so 0 can stand for a button not yet freed.
        var freed = new int[5];
        for (var frame = 1; frame <= 150; frame++)
        {
            f.Host.RunFrame();
            foreach (var i in (int[])[3, 4])
            {
                if (freed[i] == 0 && f.Buttons[i].Interactable)
                {
                    freed[i] = frame;
                }
            }
        }

        // The gap between the taps comes out unchanged, so neither cool-down held up or shortened
        // the other.
        Assert.Equal(13, freed[4] - freed[3]);
    }

    [Fact]
    public void A_cooling_button_takes_no_tap_and_its_cool_down_is_not_restarted()
    {
        using var f = new Fixture();
        f.Tap(0);
        f.Host.RunFrames(30);
        var fill = f.Masks[0].FillAmount;

        f.Tap(0);

        Assert.Equal(["SelectLaserMan"], f.Recorder.Names);
        // The second tap still costs its frame, one step of 1/120. A restarted cool-down would put
        // the mask back to about 0.9917.
        Assert.Equal(fill - (1f / 120f), f.Masks[0].FillAmount, 1e-4f);
        // After 32 steps about 90 frames remain, so 95 are enough, while a cool-down restarted by
        // the second tap would need some 120.
        Assert.True(f.Host.RunUntil(() => f.Buttons[0].Interactable, 95));
    }

    public static TheoryData<string> EntriesThatSelectNothing => ["no list", "empty list", "unknown operation"];

    [Theory]
    [MemberData(nameof(EntriesThatSelectNothing))]
    public void An_entry_that_selects_nothing_still_locks_and_cools_down(string entry)
    {
        using var f = new Fixture();
        var press = f.Selection.powerButton[1];
        // The entry is changed in place, leaving its button and mask wired as before; the last
        // case names a method the Recorder does not have.
        press.onButtonPress = entry switch
        {
            "no list" => null,
            "empty list" => new EventList(),
            _ => Bound(f.Recorder, "SelectStoneMan"),
        };

        f.Tap(1);

        Assert.Empty(f.Recorder.Calls);
        Assert.False(f.Buttons[1].Interactable);
        Assert.True(f.Masks[1].GameObject.ActiveSelf);
        // An equality, so it works both ways: the unknown operation must be logged by name, and
        // the two empty entries must not log it.
        Assert.Equal(entry == "unknown operation", f.Log.Contains(LogLevel.Error, "SelectStoneMan"));
        Assert.True(f.Host.RunUntil(() => f.Buttons[1].Interactable, 125));
        Assert.False(f.Masks[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_the_buttons_is_wired_to_its_own_buttons_and_masks()
    {
        using var f = new Fixture();
        // The Recorder sits outside the canvas and is not copied, so the copy's button still
        // reports to the same one, while its button and mask references must point into the copy.
        var copy = f.World.Instantiate(f.Canvas);
        f.Host.RunFrame();
        var copied = copy.GetComponent<PowerSelection>()!;

        Assert.True(copied.powerButton[1].button!.Press());

        Assert.Equal(["SelectRockMan"], f.Recorder.Names);
        Assert.False(copied.powerButton[1].button!.Interactable);
        Assert.True(copied.powerButton[1].mask!.GameObject.ActiveSelf);
        Assert.True(f.Buttons[1].Interactable);
        Assert.False(f.Masks[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Operations are given as text, which is what lets a test bind a name that has no method
    /// behind it.
    /// </summary>
    private static EventList Bound(Component target, string operation)
    {
        var list = new EventList();
        list.Add(target, operation);
        return list;
    }

    /// <summary>Stands in for the player's hero: records each selection with what its button showed at that moment.</summary>
    public sealed class Recorder : Component
    {
        public List<(string Name, bool Interactable, bool MaskShown)> Calls { get; } = [];

        public IEnumerable<string> Names => Calls.Select(c => c.Name);

        /// <summary>
        /// Filled in by the Fixture, whose order must match the index each selection method passes
        /// to Record.
        /// </summary>
        public Button[] Buttons { get; set; } = [];

        public Image[] Masks { get; set; } = [];

        public void SelectLaserMan() => Record(nameof(SelectLaserMan), 0);

        public void SelectRockMan() => Record(nameof(SelectRockMan), 1);

        public void SelectIceMan() => Record(nameof(SelectIceMan), 2);

        public void SelectLaveMan() => Record(nameof(SelectLaveMan), 3);

        public void SelectSonicMan() => Record(nameof(SelectSonicMan), 4);

        /// <summary>
        /// Reads the live button and mask during the call and stores plain values, so a later lock
        /// does not alter what was recorded.
        /// </summary>
        private void Record(string name, int button) =>
            Calls.Add((name, Buttons[button].Interactable, Masks[button].GameObject.ActiveSelf));
    }

    /// <summary>Five buttons in a row on a canvas, each bound to one selection of a recorder.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The position is the button's index, and the names must match the Recorder's public
        /// methods.
        /// </summary>
        private static readonly string[] Operations = ["SelectLaserMan", "SelectRockMan", "SelectIceMan", "SelectLaveMan", "SelectSonicMan"];

        public Fixture(float cooldownTime = 2f)
        {
            World = new World(new WorldOptions { Seed = 1, LogSinks = [Log] });
            Host = new HeadlessHost(World);
            Ui = UiSystem.Install(World);
            // The objects are created, wired and given their masks inside one build scope, so the
            // component and the Recorder are complete before the first frame runs.
            using (World.BeginBuild())
            {
                Canvas = World.CreateObject("Hud");
                Canvas.AddComponent<Canvas>();
                Recorder = World.CreateObject("Player").AddComponent<Recorder>();
                Selection = Canvas.AddComponent<PowerSelection>();
                Selection.cooldownTime = cooldownTime;
                Selection.powerButton = new PowerSelection.PowerButton[5];
                for (var i = 0; i < 5; i++)
                {
                    var go = World.CreateObject($"Button {i}", Canvas.Transform);
                    // Centres lie 150 apart, from -300 to 300, and buttons are 120 wide; the gaps
                    // of 30 keep a tap on one from reaching its neighbour.
                    go.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * 150f, -100f), new Vector2(120f, 120f));
                    go.AddComponent<Image>();
                    Buttons[i] = go.AddComponent<Button>();
                    var mask = World.CreateObject("Mask", go.Transform);
                    mask.AddComponent<UiRect>().Stretch();
                    Masks[i] = mask.AddComponent<Image>();
                    Masks[i].FillMethod = FillMethod.Radial360;
                    // Starts hidden, the state of a free button, so a mask seen active has been
                    // shown by a tap.
                    mask.SetActive(false);
                    Selection.powerButton[i] = new PowerSelection.PowerButton { button = Buttons[i], mask = Masks[i], onButtonPress = Bound(Recorder, Operations[i]) };
                }

                Recorder.Buttons = Buttons;
                Recorder.Masks = Masks;
            }

            // Runs one frame so that the new objects are live before a test taps them.
            Host.RunFrame();
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public void Dispose() => World.Dispose();

        public UiSystem Ui { get; }

        /// <summary>
        /// Created by its initializer before the constructor body runs, which is why the world's
        /// options can already refer to it.
        /// </summary>
        public CapturedLogSink Log { get; } = new();

        public GameObject Canvas { get; }

        public Recorder Recorder { get; }

        public PowerSelection Selection { get; }

        public Button[] Buttons { get; } = new Button[5];

        public Image[] Masks { get; } = new Image[5];

        /// <summary>A tap on button <paramref name="i"/>, delivered by the frame it runs.</summary>
        public void Tap(int i)
        {
            // Aims at the button's centre on the screen, so the tap goes through the UI's hit test
            // and a locked button can refuse it, unlike a direct call of a selection.
            Host.Tap(Buttons[i].GetComponent<UiRect>()!.GetScreenRect(Ui.ScreenSize).Center);
            Host.RunFrame();
        }
    }
}
