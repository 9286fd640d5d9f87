namespace PowerRace.Platform;

/// <summary>The one table from gamepad buttons to the actions they ask for.</summary>
public static class PadMap
{
    private static readonly (PadButton Button, InputAction Action)[] Table =
    [
        (PadButton.DpadLeft, InputAction.Action1),
        (PadButton.DpadUp, InputAction.Action2),
        (PadButton.DpadRight, InputAction.Action3),
        (PadButton.DpadDown, InputAction.Action4),
        (PadButton.RightShoulder, InputAction.Action5),
        (PadButton.A, InputAction.Confirm),
        (PadButton.Start, InputAction.Pause),
    ];

    /// <summary>Every mapped button with its action, in table order.</summary>
    public static ReadOnlySpan<(PadButton Button, InputAction Action)> Entries => Table;

    /// <summary>The action of <paramref name="button"/>; <see cref="InputAction.None"/> for a button the table does not list.</summary>
    public static InputAction ActionOf(PadButton button)
    {
        foreach (var (b, action) in Table)
        {
            if (b == button)
            {
                return action;
            }
        }

        return InputAction.None;
    }
}
