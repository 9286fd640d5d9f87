/*
 * Checks a client that records app starts and tracked events as JSON lines in a local file. Events
 * tracked before Start are held in memory; Start writes its configuration line first and then the
 * held events, and later events are appended as they come. Revenue events are compared by
 * transaction id with those already written, including ones found in the file of an earlier
 * launch. The tests share a TempFolder between clients to act out a relaunch, damage or block the
 * file to act out a crash or a failing disk, and read the lines back with Lines.
 */
using System.Text;
using System.Text.Json;
using PowerRace.Platform.Services;
using PowerRace.Platform.Tests.Storage;

namespace PowerRace.Platform.Tests.Services;

/// <summary>The attribution outbox: one whole line per start and per event, duplicates dropped across launches, crash-cut lines set aside.</summary>
public class OfflineAttributionTests
{
    /// <summary>
    /// Calling this twice with the same folder acts as a relaunch: the second client knows only
    /// what the file holds. Pass a log sink only when the test looks at messages.
    /// </summary>
    private static OfflineAttribution Client(TempFolder folder, CapturedLogSink? log = null)
    {
        var debug = new Debug();
        if (log is not null)
        {
            debug.AddSink(log);
        }

        return new OfflineAttribution(folder.File(OfflineAttribution.DefaultFileName), debug, new Clock());
    }

    /// <summary>
    /// Parse throws on a broken line, so each use also checks that the file holds only whole JSON
    /// lines. Clone makes the element independent of its JsonDocument.
    /// </summary>
    private static List<JsonElement> Lines(TempFolder folder) =>
        [.. File.ReadAllLines(folder.File(OfflineAttribution.DefaultFileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    /// <summary>
    /// The id is set as given; null means the event has no transaction id, which is written as JSON
    /// null.
    /// </summary>
    private static AttributionEvent Revenue(string token, double amount, string currency, string? id)
    {
        var e = new AttributionEvent(token);
        e.SetRevenue(amount, currency);
        e.TransactionId = id;
        return e;
    }

    [Fact]
    public void A_start_writes_one_line_holding_the_whole_configuration()
    {
        using var folder = new TempFolder();
        var client = Client(folder);

        // The flag to allow suppressing is true here, so the Suppress level is kept and is written
        // as "suppress".
        client.Start(new AttributionConfig("tok123", AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Suppress,
            SendInBackground = true,
            EventBuffering = true,
            LaunchDeferredDeeplink = false,
            DelayStart = 2.5,
        });

        var line = Assert.Single(Lines(folder));
        Assert.Equal("start", line.GetProperty("kind").GetString());
        var config = line.GetProperty("config");
        Assert.Equal("tok123", config.GetProperty("appToken").GetString());
        Assert.Equal("production", config.GetProperty("environment").GetString());
        Assert.True(config.GetProperty("allowSuppressLogLevel").GetBoolean());
        Assert.Equal("suppress", config.GetProperty("logLevel").GetString());
        Assert.True(config.GetProperty("sendInBackground").GetBoolean());
        Assert.True(config.GetProperty("eventBuffering").GetBoolean());
        Assert.False(config.GetProperty("launchDeferredDeeplink").GetBoolean());
        Assert.Equal(2.5, config.GetProperty("delayStart").GetDouble());
    }

    [Fact]
    public void Events_are_written_after_the_start_with_token_revenue_currency_and_id_each_line_whole()
    {
        using var folder = new TempFolder();
        var client = Client(folder);
        client.TrackEvent(new AttributionEvent("early"));
        // Before Start there is no file at all; the early event exists only in memory.
        Assert.False(File.Exists(client.OutboxPath));

        client.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        client.TrackEvent(Revenue("rev", 4.99, "EUR", null));
        client.TrackEvent(Revenue("rev", 1, "USD", "T-1"));

        var lines = Lines(folder);
        // The early event was tracked first but comes second, because the start line has to lead
        // the launch.
        Assert.Equal(["start", "event", "event", "event"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("early", lines[1].GetProperty("eventToken").GetString());
        // Missing values are written as JSON null, not left out, so a reader can count on the same
        // properties in each event line.
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("revenue").ValueKind);
        Assert.Equal(4.99, lines[2].GetProperty("revenue").GetDouble());
        Assert.Equal("EUR", lines[2].GetProperty("currency").GetString());
        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("transactionId").ValueKind);
        Assert.Equal("T-1", lines[3].GetProperty("transactionId").GetString());
        Assert.EndsWith("\n", File.ReadAllText(client.OutboxPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_revenue_event_whose_transaction_id_was_sent_is_dropped_also_after_a_relaunch()
    {
        using var folder = new TempFolder();
        var first = Client(folder);
        first.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        first.TrackEvent(Revenue("gold", 2, "USD", "T-7"));
        first.TrackEvent(Revenue("gold", 2, "USD", "T-7"));
        // The second T-7 in the same launch is dropped and counted, and only the first reaches the
        // file.
        Assert.Equal(1, first.DroppedDuplicates);

        var log = new CapturedLogSink();
        var relaunched = Client(folder, log);
        relaunched.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        // This client never saw T-7 being tracked; it can only know the id from the lines of the
        // first launch.
        relaunched.TrackEvent(Revenue("gold", 2, "USD", "T-7"));
        relaunched.TrackEvent(Revenue("gold", 2, "USD", "T-8"));
        relaunched.TrackEvent(Revenue("gold", 2, "USD", ""));
        relaunched.TrackEvent(Revenue("gold", 2, "USD", ""));

        // The count belongs to one client and starts at zero again, so it is 1 here and not 2.
        Assert.Equal(1, relaunched.DroppedDuplicates);
        Assert.True(log.Contains(LogLevel.Warning, "T-7"));
        var ids = Lines(folder).Where(l => l.GetProperty("kind").GetString() == "event").Select(l => l.GetProperty("transactionId").GetString());
        Assert.Equal(["T-7", "T-8", "", ""], ids);
    }

    [Fact]
    public void A_plain_event_with_an_id_already_sent_is_not_taken_for_a_duplicate_revenue()
    {
        using var folder = new TempFolder();
        var client = Client(folder);
        client.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        // The plain event comes first on purpose: its id must not be remembered, or the revenue
        // event after it would be dropped as a duplicate. The last plain event checks the other
        // direction.
        client.TrackEvent(new AttributionEvent("plain") { TransactionId = "T-1" });
        client.TrackEvent(Revenue("rev", 1, "USD", "T-1"));
        client.TrackEvent(new AttributionEvent("plain") { TransactionId = "T-1" });

        Assert.Equal(0, client.DroppedDuplicates);
        // One start line and all three events.
        Assert.Equal(4, Lines(folder).Count);
    }

    [Theory]
    [InlineData("{\"kind\":\"event\",\"eventTo")]
    [InlineData("{")]
    [InlineData("garbage without an end")]
    public void A_last_line_a_crash_cut_short_is_set_aside_and_the_next_lines_follow_whole_ones(string cut)
    {
        using var folder = new TempFolder();
        var path = folder.File(OfflineAttribution.DefaultFileName);
        // A whole revenue line with id T-1, followed by the cut text without a newline. The whole
        // line must still count for duplicates.
        var whole = "{\"gameTime\":0,\"utc\":\"x\",\"kind\":\"event\",\"eventToken\":\"a\",\"revenue\":1,\"currency\":\"USD\",\"transactionId\":\"T-1\"}\n";
        File.WriteAllText(path, whole + cut);

        var log = new CapturedLogSink();
        var client = Client(folder, log);
        client.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        client.TrackEvent(Revenue("a", 1, "USD", "T-1"));

        var lines = File.ReadAllLines(path);
        // The two lines are the old event and the new start; the tracked T-1 adds none because the
        // surviving line already holds that id.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Equal(cut, File.ReadAllText(path + ".cut-1"));
        Assert.True(log.Contains(LogLevel.Warning, "cut short"));
        Assert.Equal(1, client.DroppedDuplicates);
    }

    [Fact]
    public void A_line_the_disk_refuses_is_kept_and_written_with_the_next_one()
    {
        using var folder = new TempFolder();
        var path = folder.File(OfflineAttribution.DefaultFileName);
        var log = new CapturedLogSink();
        var client = Client(folder, log);
        // A directory in the file's place makes each write fail. It is created after the client,
        // so the failure comes at the write.
        Directory.CreateDirectory(path);

        client.Start(new AttributionConfig("app", AttributionEnvironment.Sandbox, false));
        // Start does not throw on a failed write: the line stays in memory, is counted, and an
        // error is logged.
        Assert.Equal(1, client.UnwrittenCount);
        Assert.True(log.At(LogLevel.Error).Any());

        Directory.Delete(path);
        // The next event triggers the retry. The kept start line is written before it, so the
        // order in the file stays right.
        client.TrackEvent(new AttributionEvent("later"));
        Assert.Equal(0, client.UnwrittenCount);
        Assert.Equal(["start", "event"], Lines(folder).Select(l => l.GetProperty("kind").GetString()));
    }

    [Fact]
    public void Suppress_without_the_allow_flag_logs_at_assert_level()
    {
        // The last constructor argument decides: Suppress counts only when it is true, and
        // otherwise EffectiveLogLevel falls back to Assert.
        Assert.Equal(AttributionLogLevel.Assert, new AttributionConfig("a", AttributionEnvironment.Sandbox, false) { LogLevel = AttributionLogLevel.Suppress }.EffectiveLogLevel);
        Assert.Equal(AttributionLogLevel.Suppress, new AttributionConfig("a", AttributionEnvironment.Sandbox, true) { LogLevel = AttributionLogLevel.Suppress }.EffectiveLogLevel);
    }

    [Fact]
    public void Text_with_quotes_and_line_breaks_stays_on_one_line()
    {
        using var folder = new TempFolder();
        var client = Client(folder);
        client.Start(new AttributionConfig("a\"b\nc", AttributionEnvironment.Sandbox, false));
        // JSON has no number for NaN, so this revenue checks that such a value does not stop the
        // line from being written. The line breaks inside the texts have to be escaped, or they
        // would split the line.
        client.TrackEvent(Revenue("t\r\n", double.NaN, "U\"SD", "id\n2"));

        var lines = Lines(folder);
        Assert.Equal(2, lines.Count);
        Assert.Equal("a\"b\nc", lines[0].GetProperty("config").GetProperty("appToken").GetString());
        Assert.Equal("id\n2", lines[1].GetProperty("transactionId").GetString());
        // ReadAllText drops a byte order mark, so equal lengths prove that the file has none.
        // Invalid UTF-8 would generally change the count as well, since it decodes to three-byte
        // replacement characters.
        Assert.Equal(Encoding.UTF8.GetByteCount(File.ReadAllText(client.OutboxPath)), new FileInfo(client.OutboxPath).Length);
    }
}
