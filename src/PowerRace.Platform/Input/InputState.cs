using System.Numerics;

namespace PowerRace.Platform;

/// <summary>
/// Input of the current frame, as the host fed it: whether the primary press (a tap or left click)
/// went down, which keys went down, what was typed, and where the pointer is in screen pixels (origin top left).
/// While something holds the keyboard (<see cref="CaptureKeyboard"/>), such as a text form, its keys and
/// typing reach only that owner: <see cref="GetKeyDown"/> and <see cref="GetKey"/> answer false for everyone else.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _pendingDown = [];
    private readonly List<char> _typedPending = [];
    private readonly List<char> _typed = [];
    private bool _pendingPress;
    private bool _keysSwallowed;
    private bool _primaryHeld;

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

    /// <summary>Host side: a press went down at <paramref name="screenPosition"/>; it is seen on the next frame.</summary>
    public void QueuePrimaryPress(Vector2 screenPosition)
    {
        _pendingPress = true;
        PointerPosition = screenPosition;
    }

    public void QueuePrimaryRelease() => _primaryHeld = false;

    public void QueueKeyDown(Key key) => _pendingDown.Add(key);

    public void QueueKeyUp(Key key) => _keysHeld.Remove(key);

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
    }
}
