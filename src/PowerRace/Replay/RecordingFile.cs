using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>Opens the <c>--record</c> file for a world about to play, window or headless, or says why it cannot.</summary>
internal static class RecordingFile
{
    /// <summary>A recorder writing to <paramref name="path"/>, or null (with the reason on <paramref name="error"/>) when the file cannot be created.</summary>
    public static Recorder? Open(World world, string path, ulong seed, GameMode mode, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return new Recorder(world, path, seed, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"PowerRace: --record '{path}' cannot be written: {e.Message}");
            return null;
        }
    }
}
