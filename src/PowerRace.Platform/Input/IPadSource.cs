namespace PowerRace.Platform;

/// <summary>
/// Where gamepads are read from: the window library's pads on the desktop, a script in tests. Pads are
/// numbered from 0; one may come and go between any two polls.
/// </summary>
public interface IPadSource
{
    /// <summary>Whether pad <paramref name="pad"/> is connected now.</summary>
    bool IsAvailable(int pad);

    /// <summary>Whether <paramref name="button"/> of pad <paramref name="pad"/> went down since the last poll.</summary>
    bool WasPressed(int pad, PadButton button);
}
