namespace PowerRace.Platform;

/// <summary>
/// What a gamepad press asks for, whatever pad it came from: one of the five numbered action buttons (as
/// keys 1 to 5 press them), the default button of what shows (<see cref="Confirm"/>), or pause, which the
/// host handles before the world sees anything.
/// </summary>
public enum InputAction
{
    None = 0,
    Action1,
    Action2,
    Action3,
    Action4,
    Action5,
    Confirm,
    Pause,
}
