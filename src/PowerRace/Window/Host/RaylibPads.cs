using PowerRace.Platform;
using Raylib_cs;

namespace PowerRace.Desktop.Window.Host;

/// <summary>The window library's gamepads as the game's pad source: raylib looks for pads on every frame, so one plugged in later is seen.</summary>
internal sealed class RaylibPads : IPadSource
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool WasPressed(int pad, PadButton button) => Raylib.IsGamepadButtonPressed(pad, ToRaylib(button));

    /// <summary>Raylib names buttons by place: the left face is the d-pad, the right face's lower button is A, the middle right one Start.</summary>
    internal static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.Start => GamepadButton.MiddleRight,
        _ => GamepadButton.Unknown,
    };
}
