/*
 * Checks an append-only file of JSON values, one per line, that has to stay readable after a crash
 * in the middle of a write. Open looks at the end of the file and moves bytes after the last
 * newline into a numbered side file, Append adds one value and its newline, and ReadLines yields
 * the values it can parse and logs the rest. The tests write raw file contents, call these methods
 * and compare the bytes on disk and the captured warnings. xUnit makes a new instance for each
 * test case, so every case has its own folder and log.
 */
using System.Text;
using PowerRace.Platform.Services;
using PowerRace.Platform.Tests.Storage;

namespace PowerRace.Platform.Tests.Services;

/// <summary>The JSON-lines outbox: whole lines only, a cut last line taken off on open, unreadable lines reported.</summary>
public sealed class JsonLinesOutboxTests : IDisposable
{
    /// <summary>
    /// Two whole lines; the final newline is what makes the second one whole.
    /// </summary>
    private const string Whole = "{\"n\":1}\n{\"n\":2}\n";

    private readonly TempFolder _folder = new();
    private readonly CapturedLogSink _logged = new();
    private readonly Debug _log = new();

    public JsonLinesOutboxTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    private string OutboxPath => _folder.File("events.jsonl");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>What a crash can leave at the end: the whole lines before, then the cut bytes.</summary>
    public static TheoryData<string, byte[], byte[]> CutEndings => new()
    {
        { "half an object", Utf8(Whole), Utf8("{\"n\":3,\"na") },
        { "only a cut line", [], Utf8("{\"gameTime\":2") },
        { "one byte", Utf8(Whole), Utf8("{") },
        { "a complete object without its newline", Utf8(Whole), Utf8("{\"n\":3}") },
        { "half a UTF-8 character", Utf8(Whole), [.. "{\"name\":\"caf"u8, 0xC3] },
        { "a cut line longer than one read of the tail", Utf8(Whole), Utf8("{\"pad\":\"" + new string('x', 10_000)) },
        { "a cut line after a long whole one", Utf8("{\"pad\":\"" + new string('y', 9_000) + "\"}\n"), Utf8("{\"n\"") },
    };

    [Theory]
    [MemberData(nameof(CutEndings))]
    public void A_cut_last_line_is_taken_off_on_open_kept_in_a_side_file_and_the_next_line_follows_the_whole_ones(
        string what, byte[] whole, byte[] cut)
    {
        File.WriteAllBytes(OutboxPath, [.. whole, .. cut]);

        var outbox = JsonLinesOutbox.Open(OutboxPath, _log);
        outbox.Append("{\"n\":9}"u8);

        // The new line must follow the last whole one directly, with nothing of the cut line
        // between them.
        Assert.Equal([.. whole, .. "{\"n\":9}\n"u8], File.ReadAllBytes(OutboxPath));
        // Compared as bytes, because half a character such as the lone 0xC3 would not survive
        // being decoded to text.
        Assert.Equal(cut, File.ReadAllBytes(OutboxPath + ".cut-1"));
        var warning = Assert.Single(_logged.At(LogLevel.Warning));
        // The warning gives the size of the cut, for example 10008 bytes for the long pad line,
        // but must not quote it in full, hence the length limit below.
        Assert.Contains($"({cut.Length} bytes", warning.Message, StringComparison.Ordinal);
        Assert.Contains(OutboxPath + ".cut-1", warning.Message, StringComparison.Ordinal);
        Assert.True(warning.Message.Length < 400, what);
        // Cleared so that the check after reading sees only what the reader logs.
        _logged.Clear();
        Assert.Equal(whole.Count(b => b == '\n') + 1, JsonLinesOutbox.ReadLines(OutboxPath, _log).Count());
        Assert.Empty(_logged.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData(Whole)]
    [InlineData("{\"n\":1}\n\n")]
    public void An_outbox_of_whole_lines_is_left_as_it_is(string content)
    {
        File.WriteAllText(OutboxPath, content);

        JsonLinesOutbox.Open(OutboxPath, _log);

        Assert.Equal(content, File.ReadAllText(OutboxPath));
        Assert.False(File.Exists(OutboxPath + ".cut-1"));
        Assert.Empty(_logged.Entries);
    }

    [Fact]
    public void Each_cut_line_gets_a_side_file_of_its_own_and_a_missing_outbox_is_created_in_a_new_folder()
    {
        File.WriteAllText(OutboxPath, "{\"first");
        JsonLinesOutbox.Open(OutboxPath, _log);
        // The first Open left the outbox with no bytes, so this text is again one cut line. It
        // gets number 2 because .cut-1 exists and must not be overwritten.
        File.AppendAllText(OutboxPath, "{\"second");
        JsonLinesOutbox.Open(OutboxPath, _log);

        Assert.Equal("{\"first", File.ReadAllText(OutboxPath + ".cut-1"));
        Assert.Equal("{\"second", File.ReadAllText(OutboxPath + ".cut-2"));
        Assert.Equal(0, new FileInfo(OutboxPath).Length);

        var nested = JsonLinesOutbox.Open(_folder.File(Path.Combine("a", "b", "out.jsonl")), _log);
        nested.Append("[1]"u8);
        Assert.Equal("[1]\n", File.ReadAllText(nested.Path));
    }

    [Fact]
    public void The_reader_skips_and_reports_each_line_it_cannot_parse_with_its_number()
    {
        File.WriteAllText(OutboxPath, "{\"n\":1}\n{\"n\":2,\"na\n\n[3]\nnot json\n{\"n\":5}\n{\"n\":6");

        var lines = JsonLinesOutbox.ReadLines(OutboxPath, _log).Select(e => e.GetRawText()).ToList();

        Assert.Equal(["{\"n\":1}", "[3]", "{\"n\":5}"], lines);
        var warnings = _logged.At(LogLevel.Warning).Select(w => w.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains("line 2 cannot be read", warnings[0], StringComparison.Ordinal);
        Assert.Contains("line 3 cannot be read", warnings[1], StringComparison.Ordinal);
        Assert.Contains("line 5 cannot be read", warnings[2], StringComparison.Ordinal);
        // An unfinished last line gets a message of its own, with its size: {"n":6 is six bytes.
        Assert.Contains("line 7 has no line end (6 bytes)", warnings[3], StringComparison.Ordinal);
        Assert.Empty(JsonLinesOutbox.ReadLines(_folder.File("none.jsonl"), _log));
    }

    [Fact]
    public void Each_line_lands_at_the_true_end_even_after_another_writer_appended()
    {
        var outbox = JsonLinesOutbox.Open(OutboxPath, _log);
        outbox.Append("{\"n\":1}"u8);
        File.AppendAllText(OutboxPath, "{\"other\":true}\n");
        // A position remembered from the first Append would overwrite the other writer's line.
        outbox.Append("{\"n\":2}"u8);

        Assert.Equal("{\"n\":1}\n{\"other\":true}\n{\"n\":2}\n", File.ReadAllText(OutboxPath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":\n1}")]
    [InlineData("{}\r")]
    public void A_value_that_is_not_one_line_is_refused_and_nothing_is_written(string json)
    {
        var outbox = JsonLinesOutbox.Open(OutboxPath, _log);

        Assert.Throws<ArgumentException>(() => outbox.Append(Utf8(json)));
        // The file is missing here, so neither Open nor a refused Append creates it.
        Assert.False(File.Exists(OutboxPath));
    }

    [Fact]
    public void A_write_the_disk_refuses_throws_and_leaves_the_file_as_it_was()
    {
        var outbox = JsonLinesOutbox.Open(OutboxPath, _log);
        outbox.Append("{\"n\":1}"u8);
        File.Delete(OutboxPath);
        // A directory in the file's place makes opening it fail on any platform; the exception
        // type may differ, so both are accepted.
        Directory.CreateDirectory(OutboxPath);

        var refused = Record.Exception(() => outbox.Append("{\"n\":2}"u8));
        Assert.True(refused is IOException or UnauthorizedAccessException, refused?.ToString());
        Directory.Delete(OutboxPath);
        outbox.Append("{\"n\":3}"u8);
        // The refused line is gone: the outbox keeps nothing to retry, so a caller that needs the
        // line has to hold on to it.
        Assert.Equal("{\"n\":3}\n", File.ReadAllText(OutboxPath));
    }
}
