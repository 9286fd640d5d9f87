using PowerRace.Desktop.Tests.Support;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>The window records as it plays, at the wall clock's frame times, and a headless replay plays it the same.</summary>
public sealed class WindowRecordingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void An_autoplayed_level_recorded_in_the_window_closes_it_and_replays_headless_to_the_same_line()
    {
        var file = _folder.File("window.jsonl");

        var window = WindowProcess.RunGame("--autoplay", "--levels", "1", "--record", file, "--data-dir", _folder.File("data"));

        Assert.True(window.ExitCode == 0, window.ToString());
        var line = Assert.Single(window.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("{\"level\":1,\"scene\":1,", line, StringComparison.Ordinal);
        var records = File.ReadAllLines(file);
        Assert.Contains("\"end\":", records[^1], StringComparison.Ordinal);

        // The window's frames are not all alike: the recording keeps each one's time.
        Assert.True(records.Count(r => r.Contains("\"dt\":", StringComparison.Ordinal)) > 100, "frames of their own length");

        // In a process of its own, as a player would replay it.
        var replay = WindowProcess.RunGame("--headless", "--replay", file);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Equal([line], replay.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("matches", replay.Error, StringComparison.Ordinal);
    }
}
