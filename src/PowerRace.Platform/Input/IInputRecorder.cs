using PowerRace.Platform.UI;

namespace PowerRace.Platform;

/// <summary>
/// Hears everything that reaches a world from outside: the input each frame starts with and the UI presses an
/// outside hand (the automatic player) makes. A recorder keeps them so the same world can be fed them again.
/// </summary>
public interface IInputRecorder
{
    /// <summary>
    /// A frame has begun with <paramref name="input"/>: its press and pointer, the keys and pad buttons that went
    /// down, and the releases since the last frame (<see cref="InputState.PrimaryReleasedSinceLastFrame"/>,
    /// <see cref="InputState.CopyKeysReleased"/>). The clock has moved on; nothing of the frame has run yet.
    /// </summary>
    void FrameStarted(InputState input);

    /// <summary>An outside hand pressed <paramref name="button"/> and the button took the press.</summary>
    void ButtonPressed(Button button);
}
