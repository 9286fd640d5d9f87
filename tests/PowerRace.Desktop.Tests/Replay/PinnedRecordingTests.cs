namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// A recording an earlier build made must still replay state hash for state hash. Level lines hardly show a change
/// in how bodies move (a knocked figure falling otherwise ends the level the same), the hashes every second do; so a
/// speed-up that rounds one step differently fails here. Re-record the file only for a change of play that is meant.
/// </summary>
public class PinnedRecordingTests
{
    [Theory]
    [InlineData("two-levels-seed1.jsonl", 3657)]
    public void A_recording_made_by_an_earlier_build_replays_to_its_state_hashes(string name, int frames)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Pinned", name);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains($"matches: {frames} frames", replay.Error, StringComparison.Ordinal);
    }
}
