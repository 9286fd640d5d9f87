using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace PowerRace.Platform.Services;

/// <summary>
/// The attribution client the game runs with when there is no network: every start (with its configuration)
/// and every tracked event becomes one JSON line in the outbox, flushed before the call returns. Like the
/// service, it drops a revenue event whose transaction id it has already sent; the ids it has sent are read
/// back from the outbox when it opens, so they hold across launches.
/// </summary>
/// <remarks>
/// Events tracked before the first start are held and written after its line. A line the disk refuses is
/// logged and kept for the next write. An empty transaction id names no purchase and is never a duplicate.
/// </remarks>
public sealed class OfflineAttribution : IAttributionClient
{
    public const string DefaultFileName = "attribution-events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly JsonLinesOutbox _outbox;
    private readonly HashSet<string> _sentTransactionIds = new(StringComparer.Ordinal);
    private readonly Queue<byte[]> _unwritten = new();
    private readonly List<AttributionEvent> _held = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Debug _log;
    private readonly Clock _clock;
    private readonly TimeProvider _wallClock;
    private AttributionLogLevel _logLevel = AttributionLogLevel.Info;

    public OfflineAttribution(string outboxPath, Debug log, Clock clock, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        _outbox = JsonLinesOutbox.Open(outboxPath, log);
        _log = log;
        _clock = clock;
        _wallClock = wallClock ?? TimeProvider.System;
        RememberSentTransactionIds();
    }

    /// <summary>A client whose outbox is <see cref="DefaultFileName"/> in the world's data folder.</summary>
    public static OfflineAttribution InFolder(World world, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new OfflineAttribution(Path.Combine(world.DataFolder, DefaultFileName), world.Debug, world.Time, wallClock);
    }

    public string OutboxPath => _outbox.Path;

    public int StartCount { get; private set; }

    /// <summary>The configuration of the latest start, or null before the first.</summary>
    public AttributionConfig? Config { get; private set; }

    /// <summary>Revenue events dropped this run because their transaction id had been sent before.</summary>
    public int DroppedDuplicates { get; private set; }

    /// <summary>Lines not yet in the outbox because the disk refused them.</summary>
    public int UnwrittenCount => _unwritten.Count;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        StartCount++;
        _logLevel = config.EffectiveLogLevel;
        _unwritten.Enqueue(EncodeStart(config));
        Say(AttributionLogLevel.Info, $"Attribution: started ({config.Environment}, app token {(config.AppToken is null ? "absent" : $"'{config.AppToken}'")}); writing to '{OutboxPath}'.");
        WritePending();

        foreach (var held in _held)
        {
            Send(held);
        }

        _held.Clear();
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        if (Config is null)
        {
            _log.LogWarning($"Attribution event {attributionEvent} tracked before the client was started; it is held until then.");
            _held.Add(attributionEvent);
            return;
        }

        Send(attributionEvent);
    }

    private void Send(AttributionEvent e)
    {
        if (e.Revenue is not null && e.TransactionId is { Length: > 0 } id && !_sentTransactionIds.Add(id))
        {
            DroppedDuplicates++;
            Say(AttributionLogLevel.Warn, $"Attribution: revenue event {e} dropped: transaction id '{id}' was sent before.");
            return;
        }

        _unwritten.Enqueue(EncodeEvent(e));
        Say(AttributionLogLevel.Verbose, $"Attribution event: {e}");
        WritePending();
    }

    private void WritePending()
    {
        while (_unwritten.TryPeek(out var line))
        {
            try
            {
                _outbox.Append(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogError($"Could not write to the attribution outbox '{OutboxPath}': {e.Message}");
                return;
            }

            _unwritten.Dequeue();
        }
    }

    private void Say(AttributionLogLevel level, string message)
    {
        if (level < _logLevel)
        {
            return;
        }

        if (level >= AttributionLogLevel.Warn)
        {
            _log.LogWarning(message);
        }
        else
        {
            _log.Log(message);
        }
    }

    private void RememberSentTransactionIds()
    {
        IEnumerable<JsonElement> lines;
        try
        {
            lines = JsonLinesOutbox.ReadLines(OutboxPath, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Could not read the attribution outbox '{OutboxPath}': {e.Message}");
            return;
        }

        foreach (var root in lines)
        {
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("kind", out var kind) && kind.ValueEquals("event") &&
                root.TryGetProperty("revenue", out var revenue) && revenue.ValueKind == JsonValueKind.Number &&
                root.TryGetProperty("transactionId", out var id) && id.ValueKind == JsonValueKind.String &&
                id.GetString() is { Length: > 0 } text)
            {
                _sentTransactionIds.Add(text);
            }
        }
    }

    private byte[] EncodeStart(AttributionConfig c) => Encode(c, static (w, c) =>
    {
        w.WriteString("kind", "start");
        w.WriteStartObject("config");
        WriteTextOrNull(w, "appToken", c.AppToken);
        w.WriteString("environment", c.Environment.ToString().ToLowerInvariant());
        w.WriteBoolean("allowSuppressLogLevel", c.AllowSuppressLogLevel);
        w.WriteString("logLevel", c.LogLevel.ToString().ToLowerInvariant());
        w.WriteBoolean("sendInBackground", c.SendInBackground);
        w.WriteBoolean("eventBuffering", c.EventBuffering);
        w.WriteBoolean("launchDeferredDeeplink", c.LaunchDeferredDeeplink);
        w.WriteNumber("delayStart", double.IsFinite(c.DelayStart) ? c.DelayStart : 0d);
        w.WriteEndObject();
    });

    private byte[] EncodeEvent(AttributionEvent e) => Encode(e, static (w, e) =>
    {
        w.WriteString("kind", "event");
        WriteTextOrNull(w, "eventToken", e.EventToken);
        if (e.Revenue is { } revenue && double.IsFinite(revenue))
        {
            w.WriteNumber("revenue", revenue);
        }
        else if (e.Revenue is { } odd)
        {
            // JSON has no NaN or infinity; the amount goes as text rather than breaking the line.
            w.WriteString("revenue", odd.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            w.WriteNull("revenue");
        }

        WriteTextOrNull(w, "currency", e.Currency);
        WriteTextOrNull(w, "transactionId", e.TransactionId);
    });

    private byte[] Encode<T>(T item, Action<Utf8JsonWriter, T> body)
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("gameTime", Math.Round(_clock.PreciseTime, 6));
            writer.WriteString("utc", _wallClock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            body(writer, item);
            writer.WriteEndObject();
        }

        return _buffer.WrittenSpan.ToArray();
    }

    private static void WriteTextOrNull(Utf8JsonWriter w, string name, string? value)
    {
        if (value is null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, value);
        }
    }
}
