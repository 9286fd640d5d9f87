using System.Text.Json;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>The offline client's outbox: one flushed JSON line per event, kept across reopening and disk trouble.</summary>
public class OfflineAppEventsTests
{
    private static readonly DateTimeOffset Noon = new(2030, 5, 6, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Each_event_is_one_json_line_in_the_outbox_as_soon_as_it_is_logged()
    {
        using var folder = new TempFolder();
        var (client, world, log) = NewClient(folder);
        client.Initialize();
        world.RunFrame(0.25f);

        client.LogAppEvent("Level Start", 4f);
        var afterFirst = File.ReadAllLines(client.OutboxPath);
        client.LogAppEvent("Shop", null, new Dictionary<string, object> { ["item"] = "cape", ["price"] = 3, ["sale"] = true });

        Assert.Single(afterFirst);
        var lines = File.ReadAllLines(client.OutboxPath);
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var e = first.RootElement;
            Assert.Equal(0.25, e.GetProperty("gameTime").GetDouble(), 6);
            Assert.Equal(Noon, e.GetProperty("utc").GetDateTimeOffset());
            Assert.Equal("Level Start", e.GetProperty("name").GetString());
            Assert.Equal(4f, e.GetProperty("valueToSum").GetSingle());
            Assert.Equal(JsonValueKind.Null, e.GetProperty("parameters").ValueKind);
        }

        using (var second = JsonDocument.Parse(lines[1]))
        {
            var e = second.RootElement;
            Assert.Equal(JsonValueKind.Null, e.GetProperty("valueToSum").ValueKind);
            var p = e.GetProperty("parameters");
            Assert.Equal("cape", p.GetProperty("item").GetString());
            Assert.Equal(3, p.GetProperty("price").GetInt32());
            Assert.True(p.GetProperty("sale").GetBoolean());
        }

        Assert.Equal(["Level Start 4", "Shop"], client.Reported.Select(r => r.ToString()));
        Assert.Equal(2, log.At(LogLevel.Info).Count(l => l.Message.StartsWith("App event: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_client_on_the_same_outbox_appends_after_the_first_ones_lines()
    {
        using var folder = new TempFolder();
        var (first, _, _) = NewClient(folder);
        first.Initialize();
        first.LogAppEvent("Level Start", 1f);
        first.LogAppEvent("Level Failed", 1f);

        var (second, _, _) = NewClient(folder);
        second.Initialize();
        second.LogAppEvent("Level Start", 2f);

        Assert.Equal(["Level Start 1", "Level Failed 1", "Level Start 2"], ReadOutbox(second.OutboxPath));
        Assert.Single(second.Reported);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_event()
    {
        using var folder = new TempFolder();
        var path = folder.File(OfflineAppEvents.DefaultFileName);
        File.WriteAllText(path, "{\"gameTime\":1,\"utc\":\"2030-05-06T12:00:00Z\",\"name\":\"Level Start\",\"valueToSum\":1,\"parameters\":null}\n{\"gameTime\":2,\"na");

        var (client, _, _) = NewClient(folder);
        client.Initialize();
        client.LogAppEvent("Level Start", 2f);

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var last = JsonDocument.Parse(lines[2]);
        Assert.Equal(2f, last.RootElement.GetProperty("valueToSum").GetSingle());
    }

    [Fact]
    public void Events_logged_before_initialisation_are_held_and_written_in_order_when_it_runs()
    {
        using var folder = new TempFolder();
        var (client, _, log) = NewClient(folder);

        client.LogAppEvent("Level Start", 1f);
        client.LogAppEvent("Level Achieved", 1f);

        Assert.False(File.Exists(client.OutboxPath));
        Assert.Equal(2, client.UnwrittenCount);
        Assert.True(log.Contains(LogLevel.Warning, "before the client was initialised"));

        client.Initialize();
        client.Initialize();

        Assert.Equal(0, client.UnwrittenCount);
        Assert.Equal(["Level Start 1", "Level Achieved 1"], ReadOutbox(client.OutboxPath));
    }

    [Fact]
    public void A_disk_that_refuses_the_outbox_is_logged_and_the_events_are_written_once_it_recovers()
    {
        using var folder = new TempFolder();
        var (client, _, log) = NewClient(folder);
        client.Initialize();

        // A folder where the file should be: every open for writing fails.
        Directory.CreateDirectory(client.OutboxPath);
        client.LogAppEvent("Level Start", 1f);
        client.LogAppEvent("Level Start", 2f);

        Assert.Equal(2, client.Reported.Count);
        Assert.Equal(2, client.UnwrittenCount);
        Assert.Equal(2, log.At(LogLevel.Error).Count(l => l.Message.Contains("Could not write app events", StringComparison.Ordinal)));

        Directory.Delete(client.OutboxPath);
        client.LogAppEvent("Level Start", 3f);

        Assert.Equal(0, client.UnwrittenCount);
        Assert.Equal(["Level Start 1", "Level Start 2", "Level Start 3"], ReadOutbox(client.OutboxPath));
    }

    [Fact]
    public void A_parameter_that_cannot_be_written_as_json_is_sent_as_text()
    {
        using var folder = new TempFolder();
        var (client, _, log) = NewClient(folder);
        client.Initialize();

        client.LogAppEvent("Odd", 1f, new Dictionary<string, object> { ["type"] = typeof(int), ["n"] = 2 });

        using var line = JsonDocument.Parse(File.ReadAllLines(client.OutboxPath).Single());
        var p = line.RootElement.GetProperty("parameters");
        Assert.Equal("System.Int32", p.GetProperty("type").GetString());
        Assert.Equal(2, p.GetProperty("n").GetInt32());
        Assert.True(log.Contains(LogLevel.Warning, "parameter 'type'"));
    }

    private static (OfflineAppEvents Client, World World, CapturedLogSink Log) NewClient(TempFolder folder)
    {
        var log = new CapturedLogSink();
        var world = new World(new WorldOptions { DataFolder = folder.Path, LogSinks = [log] });
        return (OfflineAppEvents.InFolder(world, new FixedWallClock(Noon)), world, log);
    }

    /// <summary>The outbox read back as "name value" per line.</summary>
    private static List<string> ReadOutbox(string path) =>
        [.. File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            return $"{e.GetProperty("name").GetString()} {e.GetProperty("valueToSum").GetSingle()}";
        })];

    private sealed class FixedWallClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
