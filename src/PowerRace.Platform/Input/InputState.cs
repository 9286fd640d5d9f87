using System.Numerics;

namespace PowerRace.Platform;

/// <summary>
/// Input of the current frame, as the host fed it: whether the primary press (a tap or left click)
/// went down, which keys went down, and where the pointer is in screen pixels (origin top left).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _pendingDown = [];
    private bool _pendingPress;
    private bool _primaryHeld;

    public bool PrimaryPressedThisFrame { get; private set; }

    public bool PrimaryHeld => _primaryHeld;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Set by the UI when a button took this frame's press, so world input can ignore it.</summary>
    public bool PressTakenByUi { get; set; }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public bool GetKey(Key key) => _keysHeld.Contains(key);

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
        _keysDown.Clear();
        foreach (var key in _pendingDown)
        {
            _keysDown.Add(key);
            _keysHeld.Add(key);
        }

        _pendingDown.Clear();
    }
}
