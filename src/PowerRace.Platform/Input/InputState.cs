using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Platform;

/// <summary>
/// Input of the current frame, as the host fed it: whether the primary press (a tap or left click)
/// went down, which keys and gamepad buttons went down (and the actions those buttons ask for), what was typed,
/// and where the pointer is in screen pixels (origin top left). While something holds the keyboard
/// (<see cref="CaptureKeyboard"/>), such as a text form, its keys and typing reach only that owner:
/// <see cref="GetKeyDown"/> and <see cref="GetKey"/> answer false for everyone else.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _pendingDown = [];
    private readonly List<char> _typedPending = [];
    private readonly List<char> _typed = [];
    private HashSet<Key> _releasedSinceFrame = [];
    private HashSet<Key> _keysReleased = [];
    private bool _pendingPress;
    private bool _keysSwallowed;
    private bool _primaryHeld;
    private bool _primaryReleased;
    private uint _pendingPad;
    private uint _padDown;
    private uint _actionsDown;

    public bool PrimaryPressedThisFrame { get; private set; }

    public bool PrimaryHeld => _primaryHeld;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Set by the UI when a button took this frame's press, so world input can ignore it.</summary>
    public bool PressTakenByUi { get; set; }

    /// <summary>Who holds the keyboard, or null when its keys go to the whole game.</summary>
    public object? KeyboardOwner { get; private set; }

    public bool KeyboardCaptured => KeyboardOwner is not null;

    public bool GetKeyDown(Key key) => KeyboardOwner is null && !_keysSwallowed && _keysDown.Contains(key);

    public bool GetKey(Key key) => KeyboardOwner is null && !_keysSwallowed && _keysHeld.Contains(key);

    /// <summary>A key that went down this frame, seen only by the keyboard's owner.</summary>
    public bool GetKeyDownFor(object owner, Key key) => ReferenceEquals(owner, KeyboardOwner) && _keysDown.Contains(key);

    /// <summary>The characters typed this frame, for the keyboard's owner only (empty for anyone else).</summary>
    public IReadOnlyList<char> TypedTextFor(object owner) => ReferenceEquals(owner, KeyboardOwner) ? _typed : [];

    /// <summary>Gives every key and typed character to <paramref name="owner"/> until it lets go.</summary>
    public void CaptureKeyboard(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        KeyboardOwner = owner;
    }

    /// <summary>
    /// Lets go of the keyboard, if <paramref name="owner"/> holds it. The keys of this frame stay the owner's
    /// (the Esc or Enter that closed a form does nothing else); the game has the keys from the next frame on.
    /// </summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(owner, KeyboardOwner))
        {
            KeyboardOwner = null;
            _keysSwallowed = true;
        }
    }

    /// <summary>Host side: a character was typed; it is seen on the next frame.</summary>
    public void QueueTypedChar(char c) => _typedPending.Add(c);

    /// <summary>Whether <paramref name="button"/> went down on a pad for this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => (_padDown & Bit((int)button)) != 0;

    /// <summary>Whether a pad press of this frame asked for <paramref name="action"/> (<see cref="PadMap"/>).</summary>
    public bool GetActionDown(InputAction action) => (_actionsDown & Bit((int)action)) != 0;

    /// <summary>Whether any pad button went down for this frame.</summary>
    public bool AnyPadButtonDown => _padDown != 0;

    /// <summary>Whether the primary press was let go between the last frame and this one.</summary>
    public bool PrimaryReleasedSinceLastFrame { get; private set; }

    /// <summary>Hears the input each frame starts with and the outside hand's UI presses; null for none.</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>Fills <paramref name="keys"/> (cleared first) with the keys that went down for this frame, in key order.</summary>
    public void CopyKeysDown(List<Key> keys) => CopySorted(_keysDown, keys);

    /// <summary>Fills <paramref name="keys"/> (cleared first) with the keys let go between the last frame and this one, in key order.</summary>
    public void CopyKeysReleased(List<Key> keys) => CopySorted(_keysReleased, keys);

    /// <summary>Fills <paramref name="typed"/> (cleared first) with the characters typed for this frame, in order, whoever holds the keyboard.</summary>
    public void CopyTyped(List<char> typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        typed.Clear();
        typed.AddRange(_typed);
    }

    /// <summary>
    /// An outside hand (the automatic player, a replay) presses <paramref name="button"/> now, as a tap on it
    /// would; false when it takes no press. The recorder hears of each press that was taken.
    /// </summary>
    public bool PressButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Press())
        {
            return false;
        }

        Recorder?.ButtonPressed(button);
        return true;
    }

    /// <summary>Host side: a press went down at <paramref name="screenPosition"/>; it is seen on the next frame.</summary>
    public void QueuePrimaryPress(Vector2 screenPosition)
    {
        _pendingPress = true;
        PointerPosition = screenPosition;
    }

    public void QueuePrimaryRelease()
    {
        _primaryHeld = false;
        _primaryReleased = true;
    }

    public void QueueKeyDown(Key key) => _pendingDown.Add(key);

    public void QueueKeyUp(Key key)
    {
        _keysHeld.Remove(key);
        _releasedSinceFrame.Add(key);
    }

    /// <summary>Host side: <paramref name="button"/> went down on a pad; it is seen on the next frame.</summary>
    public void QueuePadButtonDown(PadButton button) => _pendingPad |= Bit((int)button);

    public void SetPointerPosition(Vector2 screenPosition) => PointerPosition = screenPosition;

    internal void BeginFrame()
    {
        PrimaryPressedThisFrame = _pendingPress;
        if (_pendingPress)
        {
            _primaryHeld = true;
        }

        _pendingPress = false;
        PressTakenByUi = false;
        _keysSwallowed = false;
        _keysDown.Clear();
        foreach (var key in _pendingDown)
        {
            _keysDown.Add(key);
            _keysHeld.Add(key);
        }

        _pendingDown.Clear();
        _typed.Clear();
        _typed.AddRange(_typedPending);
        _typedPending.Clear();

        _padDown = _pendingPad;
        _pendingPad = 0;
        _actionsDown = 0;
        for (var b = 0; b < 32; b++)
        {
            if ((_padDown & Bit(b)) != 0 && PadMap.ActionOf((PadButton)b) is var action && action != InputAction.None)
            {
                _actionsDown |= Bit((int)action);
            }
        }

        PrimaryReleasedSinceLastFrame = _primaryReleased;
        _primaryReleased = false;
        (_keysReleased, _releasedSinceFrame) = (_releasedSinceFrame, _keysReleased);
        _releasedSinceFrame.Clear();
        Recorder?.FrameStarted(this);
    }

    private static uint Bit(int index) => 1u << index;

    private static void CopySorted(HashSet<Key> from, List<Key> to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.Clear();
        foreach (var key in from)
        {
            to.Add(key);
        }

        to.Sort();
    }
}
