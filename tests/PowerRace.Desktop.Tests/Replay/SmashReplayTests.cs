using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// A recording of the smash mode says so in its header, with the best time the store held, and replays as smash
/// runs to the same run lines; a file without the mode is of the race, as files were before the smash run recorded.
/// </summary>
public sealed class SmashReplayTests : IDisposable
{
    private static readonly Lazy<RecordedRun> TwoRuns = new(() => RecordedRun.Make(levels: 2, seed: "4", mode: "smash"));

    // A best the automatic player does not beat, so the run lines show the stored one.
    private static readonly Lazy<RecordedRun> AfterABest = new(() => RecordedRun.Make(levels: 1, seed: "4", mode: "smash", prepareDataDir: data =>
    {
        var store = SettingsStore.InFolder(data, new Debug());
        store.SetString(SmashRun.BestKey, "20.5");
        store.Save();
    }));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Smash_runs_recorded_headless_replay_as_smash_runs_to_the_same_run_lines()
    {
        var recorded = TwoRuns.Value;

        var replay = Replay(recorded.Lines);

        Assert.Contains(",\"mode\":\"smash\",", recorded.Lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("smashBest", recorded.Lines[0], StringComparison.Ordinal);
        Assert.Equal(2, recorded.LevelLines.Count);
        Assert.All(recorded.LevelLines, l => Assert.StartsWith("{\"mode\":\"smash\",\"run\":", l, StringComparison.Ordinal));
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(recorded.LevelLines, replay.OutputLines);

        // The press on RUN AGAIN between the runs is in the file, as the automatic player made it.
        Assert.Contains(recorded.Lines, l => l.Contains("\"ui\":[", StringComparison.Ordinal) && l.Contains("/AgainButton\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_smash_recording_without_its_mode_replays_as_the_race_and_differs()
    {
        var lines = TwoRuns.Value.Lines.ToArray();
        lines[0] = lines[0].Replace(",\"mode\":\"smash\"", "", StringComparison.Ordinal);

        var replay = Replay(lines);

        Assert.True(replay.Code == 3, replay.ToString());
        Assert.Contains("the recording ends a level at frame", replay.Error, StringComparison.Ordinal);
        Assert.Empty(replay.OutputLines);
    }

    [Fact]
    public void The_stored_best_smash_time_is_recorded_and_replayed()
    {
        var recorded = AfterABest.Value;
        var lines = recorded.Lines.ToArray();

        var replay = Replay(lines);
        lines[0] = lines[0].Replace(",\"smashBest\":20.5", "", StringComparison.Ordinal);
        var withoutBest = Replay(lines);

        Assert.Contains(",\"smashBest\":20.5", recorded.Lines[0], StringComparison.Ordinal);
        Assert.Contains("\"best\":20.5,", recorded.LevelLines[0], StringComparison.Ordinal);
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Equal(recorded.LevelLines, replay.OutputLines);
        Assert.True(withoutBest.Code == 3, withoutBest.ToString());
        Assert.Contains("differs: recorded {\"mode\":\"smash\",", withoutBest.Error, StringComparison.Ordinal);
    }

    private ProgramRun Replay(IEnumerable<string> lines)
    {
        var file = _folder.File($"smash-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(file, string.Join('\n', lines) + "\n");
        return ProgramRun.Replay(file);
    }
}
