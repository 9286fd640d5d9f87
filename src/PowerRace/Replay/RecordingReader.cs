/*
 * Loads the whole recording into memory, splits it at newlines, has ReadHeader check the first
 * line and then ReadRecord turn each later line into a record object. A Position shared across the
 * ReadRecord calls carries the last frame number and whether the end record was seen, so lines
 * must be read in file order. The helpers report a bad value as a FormatException; ReadHeader and
 * Read turn that, with the JSON parser's own failures, into a RecordingException worded by Clean.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using PowerRace.Game.Autoplay;
using PowerRace.Platform;
using F = PowerRace.Desktop.Replay.RecordingFormat;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// Reads a recording and checks all of it before anything is replayed: a file that is not a recording, has no
/// whole header, is of another format version, or has a line that does not parse or is out of place is a
/// <see cref="RecordingException"/> that says which. Only the last line may be cut short (a crash while it was
/// written): it is left out and <see cref="Recording.CutLine"/> says so.
/// </summary>
internal static partial class RecordingReader
{
    /// <summary>The longest frame a host runs (the window caps its frames at 0.1 s).</summary>
    private const float MaxFrameTime = 1f;

    /// <summary>
    /// Content problems and read failures come out as RecordingException, whose message is a
    /// sentence fragment without a full stop because the caller puts it inside a longer line. A
    /// null or empty path is the caller's mistake and stays an ArgumentException.
    /// </summary>
    public static Recording Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        string text;
        try
        {
            // A recording still being written (the game still running) can be read too.
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The strict decoder throws on bytes that are not UTF-8 instead of replacing them, so
            // a binary file is turned down here and not later as a puzzling parse failure.
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new RecordingException(NotARecording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"the file cannot be read: {e.Message}");
        }

        var lines = text.Split('\n');
        // A file that ends in a newline leaves one empty piece; one that does not has a last line without its newline.
        var lastIsWhole = lines[^1].Length == 0;
        // For example "a\nb\n" splits into three pieces and counts 2 lines, while "a\nb" splits
        // into two, also counts 2, and marks the last one as possibly cut. An empty file gives one
        // empty piece and counts 0.
        var count = lastIsWhole ? lines.Length - 1 : lines.Length;
        if (count == 0 || (count == 1 && !lastIsWhole && lines[0].Trim().Length == 0))
        {
            throw new RecordingException("it is empty: a recording starts with its header line");
        }

        // The header is whole when a newline follows it, which is so if there is another line or
        // the text ends in one.
        var header = ReadHeader(lines[0], whole: count > 1 || lastIsWhole);
        var records = new List<object>();
        var state = new Position();
        int? cut = null;
        for (var i = 1; i < count; i++)
        {
            var lineNumber = i + 1;
            var isLast = i == count - 1;
            object record;
            try
            {
                record = ReadRecord(lines[i], lineNumber, state);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                // Only a last line without its newline is forgiven, whichever check it failed. The
                // same failure on an earlier line, or on a last line that has its newline, rejects
                // the file. A last line that lacks only the newline but passes the checks is kept
                // as a record.
                if (isLast && !lastIsWhole)
                {
                    cut = lineNumber;
                    break;
                }

                throw new RecordingException($"line {lineNumber} does not parse: {Clean(e.Message)}");
            }

            records.Add(record);
        }

        // ReadRecord changes the position only after a line has passed its checks, so a line left
        // out as cut does not count towards the frames given here.
        return new Recording(fullPath, header, records, cut, state.Ended, state.LastFrame);
    }

    /// <summary>
    /// Checks go from general to particular: JSON at all, then the kind of file, then the format
    /// version, and only then the fields, because the fields can be trusted to mean what is
    /// expected only in a known version.
    /// </summary>
    private static RecordingHeader ReadHeader(string line, bool whole)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException)
        {
            // Without a newline the line is reported as cut short. With one, a line that mentions
            // the recording property is called damaged, and anything else is not a recording.
            throw new RecordingException(!whole
                ? "its header line is cut short: the recording holds nothing to replay"
                : LooksLikeHeader(line) ? "its header line is cut short or damaged" : NotARecording);
        }

        using (doc)
        {
            var h = doc.RootElement;
            if (h.ValueKind != JsonValueKind.Object || !h.TryGetProperty(F.Recording.Value, out var kind) ||
                kind.ValueKind != JsonValueKind.String || kind.GetString() != F.Kind)
            {
                // A first line that is a frame record points to a recording that lost its header,
                // which is more useful to say than that the file is something else.
                throw new RecordingException(h.ValueKind == JsonValueKind.Object && h.TryGetProperty(F.Frame.Value, out _)
                    ? "its header line is missing: the file starts with a frame record"
                    : NotARecording);
            }

            // A missing format, or a number that does not fit an int, becomes -1, which no version
            // equals and which the message shows as "(none given)".
            var format = h.TryGetProperty(F.Format.Value, out var f) && f.TryGetInt32(out var v) ? v : -1;
            if (format != F.Version)
            {
                throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                    $"it is of recording format {(format < 0 ? "(none given)" : format.ToString(CultureInfo.InvariantCulture))}; this game reads format {F.Version}"));
            }

            try
            {
                var game = h.GetProperty(F.Game.Value).GetString() ?? throw new FormatException("'game' is not a text");
                var seed = h.GetProperty(F.Seed.Value).GetUInt64();
                var screen = Pair(h.GetProperty(F.Screen.Value), "screen");
                if (!(screen.X > 0 && screen.Y > 0))
                {
                    throw new FormatException("'screen' is not a positive width and height");
                }

                // The property must be present even when no level was stored: null stands for
                // none, while leaving it out fails as a missing key.
                var stored = h.GetProperty(F.StoredLevel.Value);
                int? level = stored.ValueKind == JsonValueKind.Null ? null : stored.GetInt32();
                if (level is < 1)
                {
                    throw new FormatException("'storedLevel' is not a positive whole number");
                }

                var policy = h.TryGetProperty(F.Policy.Value, out var p) ? p.GetString() : null;
                if (policy is not null && !AutoplayPolicies.TryParse(policy, out _))
                {
                    throw new FormatException($"'policy' is not one of {string.Join(", ", AutoplayPolicies.Names)}");
                }

                var mode = GameMode.Race;
                // The mode may be left out and then means the race; a mode that is present but
                // unknown is rejected, not taken for the race.
                if (h.TryGetProperty(F.Mode.Value, out var m))
                {
                    mode = m.GetString() switch
                    {
                        "race" => GameMode.Race,
                        var name when name == F.SmashMode.Value => GameMode.Smash,
                        _ => throw new FormatException($"'mode' is not race or {F.SmashMode.Value}"),
                    };
                }

                float? best = h.TryGetProperty(F.SmashBest.Value, out var b) ? b.GetSingle() : null;
                // Written as a negated test so that NaN, which fails every comparison, is rejected
                // along with zero, negatives and infinity.
                if (best is { } seconds && !(seconds > 0f && float.IsFinite(seconds)))
                {
                    throw new FormatException("'smashBest' is not a positive number of seconds");
                }

                var profile = h.TryGetProperty(F.Profile.Value, out var who) ? ProfileStandIn.Read(who) : null;
                return new RecordingHeader(format, game, seed, screen, level, policy, mode, best, profile);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new RecordingException($"its header does not parse: {Clean(e.Message)}");
            }
        }
    }

    private const string NotARecording = "it is not a PowerRace recording (its first line is not a recording header)";

    /// <summary>
    /// A plain text search, because it is asked only about a line that could not be parsed.
    /// </summary>
    private static bool LooksLikeHeader(string line) => line.Contains("\"recording\"", StringComparison.Ordinal);

    /// <summary>
    /// The kind of record is told by which property it has, tried in the order end, hash, level;
    /// what is left is a frame record. Hash and level lines also carry a frame number, so they must
    /// be recognised before the check that a frame is the next one.
    /// </summary>
    private static object ReadRecord(string line, int lineNumber, Position state)
    {
        if (state.Ended)
        {
            throw new FormatException("nothing may follow the end record");
        }

        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        if (r.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a record is a JSON object");
        }

        if (r.TryGetProperty(F.End.Value, out var end))
        {
            // The end record's total must equal the frames read so far, which shows up lines lost
            // just before it.
            Expect(end.GetInt64() == state.LastFrame, $"the end record says {end.GetInt64()} frames, the file holds {state.LastFrame}");
            state.Ended = true;
            return new RecordedEnd(state.LastFrame, lineNumber);
        }

        var frame = r.GetProperty(F.Frame.Value).GetInt64();
        if (r.TryGetProperty(F.Hash.Value, out var hash))
        {
            // A hash belongs to the frame just read and does not advance the position: after frame
            // 60 only a hash of frame 60 fits. Frame 0, where the position starts, is refused.
            Expect(frame == state.LastFrame && frame > 0, $"the hash of frame {frame} stands after frame {state.LastFrame}");
            var value = ulong.Parse(hash.GetString() ?? "", NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            return new RecordedHash(frame, value, lineNumber);
        }

        if (r.TryGetProperty(F.Level.Value, out var level))
        {
            Expect(frame == state.LastFrame && frame > 0, $"the level line of frame {frame} stands after frame {state.LastFrame}");
            Expect(level.ValueKind == JsonValueKind.Object, "'level' is not a level line");
            // The raw text is a string of its own, so it stays usable after the document is
            // disposed on return.
            return new RecordedLevel(frame, level.GetRawText(), lineNumber);
        }

        // If the record before was a run ending at frame 90, this one must start at 91; a gap, a
        // repeat or a swap fails.
        Expect(frame == state.LastFrame + 1, $"frame {frame} where frame {state.LastFrame + 1} comes next (lines missing or moved)");
        var dt = r.GetProperty(F.FrameTime.Value).GetSingle();
        // Both ends are allowed, so a frame time of 0 passes.
        Expect(float.IsFinite(dt) && dt >= 0 && dt <= MaxFrameTime, $"a frame time of {dt} s");
        var count = r.TryGetProperty(F.Count.Value, out var c) ? c.GetInt64() : 1;
        Expect(count >= 1, "'count' is below 1");
        var record = new RecordedFrame
        {
            First = frame,
            Count = count,
            FrameTime = dt,
            Tap = r.TryGetProperty(F.Tap.Value, out var tap) ? Pair(tap, "tap") : null,
            Release = r.TryGetProperty(F.Release.Value, out var release) && release.GetBoolean(),
            Keys = r.TryGetProperty(F.Keys.Value, out var keys) ? Names<Key>(keys, "keys") : [],
            KeysUp = r.TryGetProperty(F.KeysUp.Value, out var up) ? Names<Key>(up, "keysUp") : [],
            Typed = r.TryGetProperty(F.Typed.Value, out var typed) ? typed.GetString() ?? throw new FormatException("'typed' is not a text") : "",
            Pad = r.TryGetProperty(F.Pad.Value, out var pad) ? Names<PadButton>(pad, "pad") : [],
            Presses = r.TryGetProperty(F.Ui.Value, out var ui) ? Presses(ui) : [],
            Screen = r.TryGetProperty(F.Screen.Value, out var screen) ? Pair(screen, "screen") : null,
            TimeScale = r.TryGetProperty(F.TimeScale.Value, out var scale) ? scale.GetSingle() : null,
            Line = lineNumber,
        };
        // A run stands for several frames in one record, so input in it would not say which frame
        // it belongs to. One frame with input is fine, as is a run of 30 with none.
        Expect(count == 1 || (record.Tap is null && !record.Release && record.Keys.Count + record.KeysUp.Count + record.Typed.Length + record.Pad.Count + record.Presses.Count == 0 &&
            record.Screen is null && record.TimeScale is null), "a run of frames carries input");
        Expect(record.TimeScale is null or (>= 0f and < float.PositiveInfinity), "'timeScale' is not 0 or more");
        Expect(record.Screen is null || (record.Screen.Value.X > 0 && record.Screen.Value.Y > 0), "'screen' is not a positive width and height");
        // Moved on last, after every check, and to the end of the run, not its first frame.
        state.LastFrame = record.Last;
        return record;
    }

    private static Vector2 Pair(JsonElement e, string name)
    {
        // The kind is tested first because asking a non-array for its length throws with a less
        // helpful message.
        Expect(e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2, $"'{name}' is not a pair of numbers");
        var v = new Vector2(e[0].GetSingle(), e[1].GetSingle());
        Expect(float.IsFinite(v.X) && float.IsFinite(v.Y), $"'{name}' is not a pair of numbers");
        return v;
    }

    private static List<T> Names<T>(JsonElement e, string name) where T : struct, Enum
    {
        Expect(e.ValueKind == JsonValueKind.Array, $"'{name}' is not a list");
        var result = new List<T>();
        foreach (var item in e.EnumerateArray())
        {
            var text = item.GetString();
            // Enum.TryParse also accepts numbers written as text, such as "3", so these are ruled
            // out separately: only names count. IsDefined drops values the enum does not have.
            Expect(Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !int.TryParse(text, out _),
                $"'{name}' holds '{text}', which is not one of {string.Join(", ", Enum.GetNames<T>())}");
            result.Add(value);
        }

        return result;
    }

    private static List<RecordedPress> Presses(JsonElement e)
    {
        Expect(e.ValueKind == JsonValueKind.Array, "'ui' is not a list");
        var result = new List<RecordedPress>();
        foreach (var item in e.EnumerateArray())
        {
            var index = item.GetProperty(F.Button.Value).GetInt32();
            Expect(index >= 0, "a 'ui' press names a button below 0");
            // The name must be present, but a null one is kept as an empty text.
            result.Add(new RecordedPress(index, item.GetProperty(F.Name.Value).GetString() ?? ""));
        }

        return result;
    }

    /// <summary>
    /// The problem text is built before the call even when the condition holds, so the expressions
    /// inside it must not throw on good input. FormatException is the type that both ReadHeader and
    /// Read catch.
    /// </summary>
    private static void Expect(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }

    // The parser's messages end in a full stop and give the place as "LineNumber: 0 | BytePositionInLine: 19", which
    // counts from 0 within the one line it was handed: said here as the character of the file's line.
    private static string Clean(string message)
    {
        // Messages made by this class carry no such place, so they only lose a trailing full stop.
        var place = ParserPlace().Match(message);
        if (!place.Success)
        {
            return message.TrimEnd('.', ' ');
        }

        // Byte position 19 is reported as character 20.
        var at = long.Parse(place.Groups[1].ValueSpan, CultureInfo.InvariantCulture) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"{message[..place.Index].TrimEnd('.', ' ')} (at character {at} of the line)");
    }

    [GeneratedRegex(@"\s*(?:Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: (\d+)\.?\s*$")]
    private static partial Regex ParserPlace();

    /// <summary>
    /// A class and not a struct, so that what ReadRecord changes is seen by Read. LastFrame starts
    /// at 0, which makes 1 the only valid first frame.
    /// </summary>
    private sealed class Position
    {
        public long LastFrame { get; set; }

        public bool Ended { get; set; }
    }
}
