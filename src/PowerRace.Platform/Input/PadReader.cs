namespace PowerRace.Platform;

/// <summary>
/// Feeds the presses of every connected pad to the world's input, once per frame before the frame runs. Pads
/// are looked for on every poll, so one plugged in while the game runs works at once and one pulled out
/// simply stops giving presses (a pad gives only presses, so nothing stays held down). Pause is not the
/// world's: the poll reports it for the host to handle, as the host handles its pause key.
/// </summary>
public sealed class PadReader
{
    /// <summary>Pads looked at, numbered 0 up to this.</summary>
    public const int MaxPads = 4;

    private readonly IPadSource _source;

    public PadReader(IPadSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
    }

    /// <summary>
    /// Queues on <paramref name="input"/> the mapped buttons pressed on any pad since the last poll (none while
    /// <paramref name="paused"/>); true when one of them asked to pause or resume.
    /// </summary>
    public bool Poll(InputState input, bool paused)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pause = false;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!_source.IsAvailable(pad))
            {
                continue;
            }

            foreach (var (button, action) in PadMap.Entries)
            {
                if (!_source.WasPressed(pad, button))
                {
                    continue;
                }

                if (action == InputAction.Pause)
                {
                    pause = true;
                }
                else if (!paused)
                {
                    input.QueuePadButtonDown(button);
                }
            }
        }

        return pause;
    }
}
