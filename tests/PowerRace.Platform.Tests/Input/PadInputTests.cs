/*
 * Follows a press from a scripted pad through PadReader.Poll, which queues it on the world's
 * InputState, into the frame the host then runs, where it shows both as a pad button and as an
 * action. Poll has to come before RunFrame, since queued input becomes visible only when a frame
 * starts. The value Poll returns is the request to pause, raised by Start and kept out of the
 * world. The recorder test leaves the pads aside and queues input directly, then compares the
 * lines its recorder wrote.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.Input;

/// <summary>Gamepads reach the world as logical actions through one table, from whichever pad is plugged in.</summary>
public class PadInputTests
{
    [Theory]
    [InlineData(PadButton.DpadLeft, InputAction.Action1)]
    [InlineData(PadButton.DpadUp, InputAction.Action2)]
    [InlineData(PadButton.DpadRight, InputAction.Action3)]
    [InlineData(PadButton.DpadDown, InputAction.Action4)]
    [InlineData(PadButton.RightShoulder, InputAction.Action5)]
    [InlineData(PadButton.A, InputAction.Confirm)]
    public void A_pad_button_reaches_the_next_frame_as_its_action_and_only_that_frame(PadButton button, InputAction action)
    {
        using var t = new TestWorld();
        // The braces add 0 to the set that the property already holds; it has no setter.
        var pads = new ScriptedPads { Connected = { 0 } };
        var reader = new PadReader(pads);

        pads.Press(0, button);
        Assert.False(reader.Poll(t.World.Input, paused: false));
        // Poll has only queued the press, so the action is still off until the frame runs.
        Assert.False(t.World.Input.GetActionDown(action));
        t.Host.RunFrame();

        Assert.True(t.World.Input.GetPadButtonDown(button));
        // Going through all the actions shows that the press raised its own and no other.
        foreach (var other in Enum.GetValues<InputAction>())
        {
            Assert.Equal(other == action, t.World.Input.GetActionDown(other));
        }

        // The first poll used up the scripted press, so this one finds nothing new and the next
        // frame starts with the action off.
        reader.Poll(t.World.Input, paused: false);
        t.Host.RunFrame();
        Assert.False(t.World.Input.GetActionDown(action));
        Assert.False(t.World.Input.AnyPadButtonDown);
    }

    [Fact]
    public void Start_asks_the_host_to_pause_and_never_reaches_the_world()
    {
        using var t = new TestWorld();
        var pads = new ScriptedPads { Connected = { 0 } };
        var reader = new PadReader(pads);

        pads.Press(0, PadButton.Start);
        Assert.True(reader.Poll(t.World.Input, paused: false));
        t.Host.RunFrame();

        Assert.False(t.World.Input.AnyPadButtonDown);
        // Pause is an action of its own, yet Start must not raise it: the press is known only
        // through Poll's result.
        Assert.False(t.World.Input.GetActionDown(InputAction.Pause));
    }

    [Fact]
    public void While_paused_only_start_is_heard()
    {
        using var t = new TestWorld();
        var pads = new ScriptedPads { Connected = { 0 } };
        var reader = new PadReader(pads);

        pads.Press(0, PadButton.DpadLeft);
        pads.Press(0, PadButton.Start);
        // The D-pad press made along with Start is not queued while paused, so the frame below
        // shows no pad button at all.
        Assert.True(reader.Poll(t.World.Input, paused: true));
        t.Host.RunFrame();

        Assert.False(t.World.Input.AnyPadButtonDown);
    }

    [Fact]
    public void A_pad_plugged_in_later_works_and_one_pulled_out_leaves_nothing_pressed()
    {
        using var t = new TestWorld();
        var pads = new ScriptedPads();
        var reader = new PadReader(pads);

        // A press reported for a pad that is not connected is not taken.
        pads.Press(2, PadButton.A);
        reader.Poll(t.World.Input, paused: false);
        t.Host.RunFrame();
        Assert.False(t.World.Input.AnyPadButtonDown);

        pads.Connected.Add(2);
        // Should the earlier press still lie in the script, adding it again changes nothing,
        // because the set holds each pad and button pair once.
        pads.Press(2, PadButton.A);
        reader.Poll(t.World.Input, paused: false);
        t.Host.RunFrame();
        Assert.True(t.World.Input.GetActionDown(InputAction.Confirm));

        pads.Connected.Remove(2);
        reader.Poll(t.World.Input, paused: false);
        t.Host.RunFrame();
        Assert.False(t.World.Input.AnyPadButtonDown);
    }

    [Fact]
    public void Presses_on_two_pads_in_one_frame_both_arrive()
    {
        using var t = new TestWorld();
        var pads = new ScriptedPads { Connected = { 0, 1 } };
        var reader = new PadReader(pads);

        pads.Press(0, PadButton.DpadUp);
        pads.Press(1, PadButton.RightShoulder);
        // A single poll has to go through both pads, not stop at the first one with a press.
        reader.Poll(t.World.Input, paused: false);
        t.Host.RunFrame();

        Assert.True(t.World.Input.GetActionDown(InputAction.Action2));
        Assert.True(t.World.Input.GetActionDown(InputAction.Action5));
    }

    [Fact]
    public void Every_pad_button_is_in_the_table_once_and_no_two_give_the_same_action()
    {
        var buttons = PadMap.Entries.ToArray().Select(e => e.Button).ToList();
        var actions = PadMap.Entries.ToArray().Select(e => e.Action).ToList();

        // Sorted, the two lists must match item by item, so a button that is missing from the
        // table or listed twice fails here.
        Assert.Equal(Enum.GetValues<PadButton>().Order(), buttons.Order());
        Assert.Equal(actions.Count, actions.Distinct().Count());
        Assert.DoesNotContain(InputAction.None, actions);
    }

    [Fact]
    public void A_recorder_hears_what_each_frame_starts_with_and_the_presses_of_an_outside_hand()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        var heard = new HeardInput();
        input.Recorder = heard;
        var button = t.Create("button").AddComponent<Button>();

        input.QueuePrimaryPress(new Vector2(10, 20));
        input.QueueKeyDown(Key.Alpha3);
        input.QueuePadButtonDown(PadButton.DpadDown);
        t.Host.RunFrame();
        input.QueueKeyUp(Key.Alpha3);
        input.QueuePrimaryRelease();
        t.Host.RunFrame();
        // PressButton tells the recorder at once, without waiting for a frame, and returns whether
        // the press was taken. The refused press on the disabled button leaves no line, so the
        // expected list ends with one "button button": the fixed word, then the object's name.
        Assert.True(input.PressButton(button));
        button.Interactable = false;
        Assert.False(input.PressButton(button));

        Assert.Equal(
            [
                "frame 1: press (10, 20) down [Alpha3] up [] pad DpadDown",
                "frame 2: release down [] up [Alpha3]",
                "button button",
            ],
            heard.Lines);
    }

    private sealed class ScriptedPads : IPadSource
    {
        /// <summary>
        /// Pad and button are stored as a pair, so the same button on two pads makes two separate
        /// presses.
        /// </summary>
        private readonly HashSet<(int, PadButton)> _pressed = [];

        public HashSet<int> Connected { get; } = [];

        public void Press(int pad, PadButton button) => _pressed.Add((pad, button));

        public bool IsAvailable(int pad) => Connected.Contains(pad);

        // A press is reported once, as a window library reports the button going down.
        public bool WasPressed(int pad, PadButton button) => _pressed.Remove((pad, button));
    }

    private sealed class HeardInput : IInputRecorder
    {
        private readonly List<Key> _keys = [];
        private int _frame;

        public List<string> Lines { get; } = [];

        /// <summary>
        /// Writes a frame as one line, its parts in a fixed order: press, release, keys down, keys
        /// up, pad buttons. The expected texts rely on that order.
        /// </summary>
        public void FrameStarted(InputState input)
        {
            _frame++;
            var line = $"frame {_frame}:";
            if (input.PrimaryPressedThisFrame)
            {
                line += $" press ({input.PointerPosition.X}, {input.PointerPosition.Y})";
            }

            if (input.PrimaryReleasedSinceLastFrame)
            {
                line += " release";
            }

            input.CopyKeysDown(_keys);
            line += $" down [{string.Join(",", _keys)}]";
            // One list serves both copies, which works because each copy replaces what the list
            // held: in frame 1 Alpha3 is down, yet the list of released keys comes out empty.
            input.CopyKeysReleased(_keys);
            line += $" up [{string.Join(",", _keys)}]";
            foreach (var b in Enum.GetValues<PadButton>())
            {
                if (input.GetPadButtonDown(b))
                {
                    line += $" pad {b}";
                }
            }

            // By now _keys holds the released keys, so a later frame in which a key is merely held
            // adds no line. Frame 1 is written whatever it holds, and skipped frames still count
            // in _frame.
            if (input.PrimaryPressedThisFrame || input.PrimaryReleasedSinceLastFrame || _keys.Count > 0 || input.AnyPadButtonDown || _frame == 1)
            {
                Lines.Add(line);
            }
        }

        public void ButtonPressed(Button button) => Lines.Add($"button {button.GameObject.Name}");
    }
}
