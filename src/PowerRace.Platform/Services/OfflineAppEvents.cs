using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace PowerRace.Platform.Services;

/// <summary>
/// The app-event client the game runs with when there is no network SDK: every event becomes one JSON
/// line (game time, UTC wall time, name, value to sum, parameters) appended to a <see cref="JsonLinesOutbox"/>
/// and flushed to disk before the call returns, so an event once reported survives a crash. It also writes a
/// debug-log line per event and keeps the events of this run in <see cref="Reported"/>.
/// </summary>
/// <remarks>
/// Events logged before <see cref="Initialize"/> are held in memory and written when it runs. A write the
/// disk refuses is logged and the line is kept for the next attempt; nothing here throws into the game.
/// </remarks>
public sealed class OfflineAppEvents : IAppEvents
{
    public const string DefaultFileName = "app-events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly List<AppEvent> _reported = [];
    private readonly Queue<byte[]> _unwritten = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Debug _log;
    private readonly Clock _clock;
    private readonly TimeProvider _wallClock;
    private JsonLinesOutbox? _outbox;

    public OfflineAppEvents(string outboxPath, Debug log, Clock clock, TimeProvider? wallClock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outboxPath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        OutboxPath = Path.GetFullPath(outboxPath);
        _log = log;
        _clock = clock;
        _wallClock = wallClock ?? TimeProvider.System;
    }

    /// <summary>A client whose outbox is <see cref="DefaultFileName"/> in the world's data folder.</summary>
    public static OfflineAppEvents InFolder(World world, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new OfflineAppEvents(Path.Combine(world.DataFolder, DefaultFileName), world.Debug, world.Time, wallClock);
    }

    public string OutboxPath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every event logged through this client, in order, whether or not it has reached the outbox yet.</summary>
    public IReadOnlyList<AppEvent> Reported => _reported;

    /// <summary>Events not yet in the outbox: held before initialisation, or refused by the disk.</summary>
    public int UnwrittenCount => _unwritten.Count;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _outbox = JsonLinesOutbox.Open(OutboxPath, _log);
        _log.Log($"App events: writing to '{OutboxPath}'.");
        WritePending();
    }

    public void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);

        // The caller may change its dictionary afterwards; the event keeps what was sent.
        var kept = parameters is null ? null : new Dictionary<string, object>(parameters, StringComparer.Ordinal);
        var appEvent = new AppEvent(eventName, valueToSum, kept, _clock.PreciseTime, _wallClock.GetUtcNow());
        _reported.Add(appEvent);
        _unwritten.Enqueue(Encode(appEvent));

        if (!IsInitialized)
        {
            _log.LogWarning($"App event '{appEvent}' logged before the client was initialised; it is held until then.");
            return;
        }

        _log.Log($"App event: {appEvent}");
        WritePending();
    }

    private byte[] Encode(AppEvent e)
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("gameTime", Math.Round(e.GameTime, 6));
            writer.WriteString("utc", e.WallTimeUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("name", e.Name);
            if (e.ValueToSum is { } value)
            {
                writer.WriteNumber("valueToSum", value);
            }
            else
            {
                writer.WriteNull("valueToSum");
            }

            if (e.Parameters is null)
            {
                writer.WriteNull("parameters");
            }
            else
            {
                writer.WriteStartObject("parameters");
                foreach (var (key, parameter) in e.Parameters)
                {
                    writer.WritePropertyName(key);
                    WriteParameter(writer, key, parameter);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return _buffer.WrittenSpan.ToArray();
    }

    private void WriteParameter(Utf8JsonWriter writer, string key, object? parameter)
    {
        if (parameter is null)
        {
            writer.WriteNullValue();
            return;
        }

        try
        {
            // Serialised to a string first so that a value that cannot be written leaves the line intact.
            writer.WriteRawValue(JsonSerializer.Serialize(parameter, parameter.GetType()));
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            _log.LogWarning($"App event parameter '{key}' cannot be written as JSON ({e.Message}); sent as text.");
            writer.WriteStringValue(Convert.ToString(parameter, CultureInfo.InvariantCulture));
        }
    }

    private void WritePending()
    {
        if (_outbox is null)
        {
            return;
        }

        try
        {
            while (_unwritten.TryPeek(out var line))
            {
                _outbox.Append(line);
                _unwritten.Dequeue();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Could not write app events to '{OutboxPath}' ({e.Message}); {_unwritten.Count} kept for the next try.");
        }
    }
}
