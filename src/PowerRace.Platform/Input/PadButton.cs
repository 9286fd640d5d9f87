namespace PowerRace.Platform;

/// <summary>
/// The gamepad buttons the game listens to, named by where they sit on a common pad (A is the lower face
/// button). Hosts map their own button codes onto these; <see cref="PadMap"/> says what each one does.
/// </summary>
public enum PadButton
{
    DpadLeft,
    DpadUp,
    DpadRight,
    DpadDown,
    RightShoulder,
    A,
    Start,
}
