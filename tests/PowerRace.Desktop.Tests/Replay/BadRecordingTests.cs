/*
 * Replays spoiled copies of one recorded level and checks the exit code, the error text and the
 * level lines that come back. Write makes files that cannot be read as a recording, Change makes
 * ones that read well but play differently, and the remaining tests edit the lines in place. All
 * start from RecordedRun.OneLevel, write into the temporary folder and hand the path to
 * ProgramRun.Replay. The case names in InlineData are the keys of the two switches, so a name and
 * its case must change together.
 */
using System.Text;

namespace PowerRace.Desktop.Tests.Replay;

/// <summary>
/// A file that cannot be replayed is exit code 2 with the file and what is wrong, and no stack trace; one that
/// replays differently is exit code 3 with the first frame that differs; one a crash cut short replays to its
/// last whole frame.
/// </summary>
public sealed class BadRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the cases can
    /// reuse a file name such as changed.jsonl without meeting each other's files.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("empty", "it is empty")]
    [InlineData("header cut short", "its header line is cut short: the recording holds nothing to replay")]
    [InlineData("header damaged", "its header line is cut short or damaged")]
    [InlineData("header missing", "its header line is missing: the file starts with a frame record")]
    [InlineData("header without its seed", "its header does not parse")]
    [InlineData("a mode that does not exist", "its header does not parse: 'mode' is not race or smash")]
    [InlineData("a best smash time below 0", "its header does not parse: 'smashBest' is not a positive number of seconds")]
    [InlineData("another format version", "it is of recording format 2; this game reads format 1")]
    [InlineData("a settings file", "it is not a PowerRace recording")]
    [InlineData("a picture", "it is not a PowerRace recording")]
    [InlineData("plain text", "it is not a PowerRace recording")]
    [InlineData("a line edited so it no longer parses", "line 5 does not parse: 'x' is an invalid start of a value (at character ")]
    [InlineData("a line taken out", "line 4 does not parse: frame")]
    [InlineData("a key that does not exist", "'keys' holds 'F13', which is not one of")]
    [InlineData("a frame time out of range", "line 2 does not parse: a frame time of 5 s")]
    [InlineData("a record after the end", "does not parse: nothing may follow the end record")]
    [InlineData("no such file", "the file cannot be read")]
    public void A_file_that_cannot_be_replayed_is_exit_code_2_naming_the_file_and_what_is_wrong(string damage, string reason)
    {
        var file = _folder.File("damaged.jsonl");
        Write(file, damage);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 2, replay.ToString());
        Assert.Contains($"cannot replay '{file}': ", replay.Error, StringComparison.Ordinal);
        Assert.Contains(reason, replay.Error, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this indented "at", so finding none shows that
        // the failure was reported as a message.
        Assert.DoesNotContain("   at ", replay.Error, StringComparison.Ordinal);
        // System.Text.Json ends its own exception messages with this word; the player is to see
        // the reader's wording, with a character position, instead.
        Assert.DoesNotContain("BytePositionInLine", replay.Error, StringComparison.Ordinal);
        Assert.Empty(replay.OutputLines);
    }

    [Theory]
    [InlineData("a state hash changed", "the world's state first differs from the recording's at frame 600 (its hash; it last matched at frame 540)", "")]
    [InlineData("the start frame ran longer", "the world's state first differs from the recording's at frame 60 ", "")]
    [InlineData("the start tap taken out", "at frame 3 the recorded press on '", "' finds 'StartCanvas/")]
    [InlineData("a press on a button that is not there", "at frame 3 the recorded press on '", "' finds no such button")]
    [InlineData("a press on another button", "at frame 3 the recorded press on '", "' in its place")]
    [InlineData("the level line changed", "the level line of frame", "differs: recorded {\"level\":1,")]
    public void A_recording_that_plays_differently_is_exit_code_3_naming_the_frame(string change, string difference, string detail)
    {
        var file = _folder.File("changed.jsonl");
        File.WriteAllText(file, Change(RecordedRun.OneLevel.Lines, change));

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 3, replay.ToString());
        // The message is checked in two pieces because the name of the button stands between them
        // and is not fixed here.
        Assert.True(replay.Error.Contains("does not match the recording: " + difference, StringComparison.Ordinal), replay.Error);
        Assert.Contains(detail, replay.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", replay.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_of_another_game_version_replays_with_a_warning()
    {
        var file = _folder.File("older.jsonl");
        // The edit goes into a copy, as the recorded lines are shared with the other tests.
        var lines = RecordedRun.OneLevel.Lines.ToArray();
        // The old version is put in front of the recorded one, not in its place: 1.2 would become
        // 0.9.0-old+1.2. The result therefore differs from the running game's version whatever
        // that is.
        lines[0] = lines[0].Replace("\"game\":\"", "\"game\":\"0.9.0-old+", StringComparison.Ordinal);
        File.WriteAllText(file, string.Join('\n', lines) + "\n");

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains("warning: '" + file + "' was recorded by PowerRace 0.9.0-old+", replay.Error, StringComparison.Ordinal);
        Assert.Equal(RecordedRun.OneLevel.LevelLines, replay.OutputLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_a_crash_cut_short_replays_to_its_last_whole_frame_and_says_so(bool midLine)
    {
        // What a crash halfway through the level leaves: the lines flushed so far, the last of them maybe half written.
        var lines = RecordedRun.OneLevel.Lines;
        var kept = lines.Take(lines.Count / 2).ToList();
        var text = string.Join('\n', kept) + "\n" + (midLine ? lines[kept.Count][..(lines[kept.Count].Length / 2)] : "");
        var file = _folder.File("crashed.jsonl");
        File.WriteAllText(file, text);

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains(midLine ? $"ends in a line cut short (line {kept.Count + 1};" : "has no end record", replay.Error, StringComparison.Ordinal);
        Assert.Contains("matches", replay.Error, StringComparison.Ordinal);
        // The level never finished in the kept frames, so the replay has no level line to print.
        Assert.Empty(replay.OutputLines);
    }

    [Fact]
    public void A_recording_a_crash_cut_just_after_its_level_ended_replays_that_level()
    {
        // The level's frame is written, its level line lost with the end record.
        var lines = RecordedRun.OneLevel.Lines.Where(l => !l.Contains("\"level\":{", StringComparison.Ordinal) && !l.Contains("\"end\"", StringComparison.Ordinal));
        var file = _folder.File("crashed.jsonl");
        File.WriteAllText(file, string.Join('\n', lines) + "\n");

        var replay = ProgramRun.Replay(file);

        Assert.True(replay.Code == 0, replay.ToString());
        // The level line was removed from the file and still comes out, so it must stem from the
        // replayed play itself and not from the recorded text.
        Assert.Equal(RecordedRun.OneLevel.LevelLines, replay.OutputLines);
    }

    private static void Write(string file, string damage)
    {
        var lines = RecordedRun.OneLevel.Lines.ToArray();
        string Join(IEnumerable<string> l) => string.Join('\n', l) + "\n";
        switch (damage)
        {
            case "empty": File.WriteAllText(file, ""); break;
            // The piece ends the file, with no line break and no frames after it. The next case
            // has the same 30 characters followed by all the frames, and so expects another
            // message.
            case "header cut short": File.WriteAllText(file, lines[0][..30]); break;
            case "header damaged": File.WriteAllText(file, Join([lines[0][..30], .. lines[1..]])); break;
            case "header missing": File.WriteAllText(file, Join(lines[1..])); break;
            case "header without its seed": File.WriteAllText(file, Join([lines[0].Replace("\"seed\":", "\"sead\":", StringComparison.Ordinal), .. lines[1..]])); break;
            // The new field is slipped in before the seed, which keeps the header well-formed
            // JSON; only the value of the mode is wrong.
            case "a mode that does not exist": File.WriteAllText(file, Join([lines[0].Replace(",\"seed\":", ",\"mode\":\"sprint\",\"seed\":", StringComparison.Ordinal), .. lines[1..]])); break;
            case "a best smash time below 0": File.WriteAllText(file, Join([lines[0].Replace(",\"seed\":", ",\"smashBest\":-3,\"seed\":", StringComparison.Ordinal), .. lines[1..]])); break;
            case "another format version": File.WriteAllText(file, Join([lines[0].Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal), .. lines[1..]])); break;
            case "a settings file": File.WriteAllText(file, "{\"level\":3,\"sound\":true}\n"); break;
            case "a picture": File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, 0xFF, 0xFE, 0x80]); break;
            case "plain text": File.WriteAllText(file, "level 1: player won\nlevel 2: rival won\n", Encoding.UTF8); break;
            case "a line edited so it no longer parses": lines[4] = lines[4][..^3] + "x}"; File.WriteAllText(file, Join(lines)); break;
            case "a line taken out": File.WriteAllText(file, Join(lines.Where((_, i) => i != 3))); break;
            // Replace returns the text unchanged when it finds nothing, so this case depends on
            // the start tap being recorded on the third line, at exactly this position.
            case "a key that does not exist": lines[2] = lines[2].Replace("\"tap\":[640,360]", "\"keys\":[\"F13\"]", StringComparison.Ordinal); File.WriteAllText(file, Join(lines)); break;
            case "a frame time out of range": lines[1] = lines[1].Replace("\"dt\":0.016666668", "\"dt\":5", StringComparison.Ordinal); File.WriteAllText(file, Join(lines)); break;
            // The last line is the end record, so ^2 picks the record before it: one that is valid
            // by itself and wrong only for where it stands.
            case "a record after the end": File.WriteAllText(file, Join([.. lines, lines[^2]])); break;
            // Nothing is written, so the replay is given a path that does not exist.
            case "no such file": break;
            default: throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }
    }

    private static string Change(IReadOnlyList<string> recorded, string change)
    {
        var lines = recorded.ToArray();
        // Gives the first line holding the text. Without a match it gives -1 and the indexing that
        // follows throws, so a changed record layout stops the test here.
        int Find(string part) => Array.FindIndex(lines, l => l.Contains(part, StringComparison.Ordinal));
        switch (change)
        {
            case "a state hash changed":
                var at = Find("{\"frame\":600,\"hash\":\"");
                // In a record that closes with a quote and a brace, the third character from the
                // end is the last digit of the hash. A 7 becomes 0 and a 0 becomes 1, so the hash
                // differs whatever it was and keeps its length.
                var digit = lines[at][^3];
                lines[at] = lines[at][..^3] + (digit == '0' ? '1' : '0') + lines[at][^2..];
                break;
            case "the start frame ran longer":
                // A frame of 0.02 s is still accepted by the reader, unlike the 5 s used in Write.
                // The change thus shows only in the world's state, at the first hash after it,
                // which is frame 60.
                lines[Find("\"tap\"")] = lines[Find("\"tap\"")].Replace("\"dt\":0.016666668", "\"dt\":0.02", StringComparison.Ordinal);
                break;
            case "the start tap taken out":
                // Without the tap the frame stays valid, but the start screen is not dismissed, so
                // the later recorded press meets StartCanvas.
                lines[Find("\"tap\"")] = lines[Find("\"tap\"")].Replace(",\"tap\":[640,360]", "", StringComparison.Ordinal);
                break;
            case "a press on a button that is not there":
                var missing = Find("\"ui\":[{\"button\":0,");
                lines[missing] = lines[missing].Replace("\"button\":0,", "\"button\":999,", StringComparison.Ordinal);
                break;
            case "a press on another button":
                var press = Find("\"ui\":[{\"button\":0,");
                lines[press] = lines[press].Replace("\"button\":0,", "\"button\":2,", StringComparison.Ordinal);
                break;
            case "the level line changed":
                // The added 1 lands before the recorded digits, so 42.5 would read 142.5: still a
                // valid number, but not the one the replay arrives at.
                lines[Find("\"level\":{")] = lines[Find("\"level\":{")].Replace("\"gameSeconds\":", "\"gameSeconds\":1", StringComparison.Ordinal);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        return string.Join('\n', lines) + "\n";
    }
}
