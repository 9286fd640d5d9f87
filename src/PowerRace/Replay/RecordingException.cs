namespace PowerRace.Desktop.Replay;

/// <summary>A file that cannot be replayed, with what is wrong with it in words for the player.</summary>
internal sealed class RecordingException(string message) : Exception(message);
