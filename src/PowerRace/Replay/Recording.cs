namespace PowerRace.Desktop.Replay;

/// <summary>A recording read whole and checked: its header and its records in file order.</summary>
/// <param name="CutLine">The 1-based line a crash cut short (left out), or null when every line is whole.</param>
/// <param name="Ended">Whether the file has its end record (the game closed normally).</param>
/// <param name="Frames">The frames the recording holds.</param>
internal sealed record Recording(string Path, RecordingHeader Header, IReadOnlyList<object> Records, int? CutLine, bool Ended, long Frames);
