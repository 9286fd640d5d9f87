using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PowerRace.Game.Content.Levels;

/// <summary>
/// Reads a level file (JSON) and checks every field before anything of the level is built. A file that cannot
/// be used throws <see cref="LevelDataException"/> naming the file, the field and what is wrong.
/// </summary>
/// <remarks>
/// Two passes: the text is parsed as a JSON document (syntax, duplicate fields), then bound to the file's shape
/// (types) with unknown fields collected instead of ignored, so a misspelt optional field is reported too.
/// Last come the rules no type can say: ranges, and positions that must lie on the track.
/// </remarks>
public static class LevelLoader
{
    /// <summary>The field name used when the problem is the file as a whole.</summary>
    public const string WholeFile = "(document)";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private static readonly JsonSerializerOptions BindOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly Dictionary<string, ObstacleKind> Kinds = new(StringComparer.Ordinal)
    {
        ["wall"] = ObstacleKind.Wall,
        ["block"] = ObstacleKind.Block,
        ["car"] = ObstacleKind.Car,
        ["gang"] = ObstacleKind.Gang,
        ["soldier"] = ObstacleKind.Soldier,
        ["crowd"] = ObstacleKind.Crowd,
    };

    public static LevelData Load(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Load(fileName, Encoding.UTF8.GetBytes(json));
    }

    public static LevelData Load(string fileName, ReadOnlyMemory<byte> utf8Json)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var bytes = utf8Json.Span.StartsWith("\uFEFF"u8) ? utf8Json[3..] : utf8Json;

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new LevelDataException(fileName, WholeFile, $"not valid JSON: {ReaderProblem(e)}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelDataException(fileName, WholeFile, $"expected an object holding the level, found {Describe(root)}");
            }

            LevelFile file;
            try
            {
                file = root.Deserialize<LevelFile>(BindOptions)!;
            }
            catch (JsonException e)
            {
                var path = ParsePath(e.Path);
                throw new LevelDataException(fileName, FieldName(path), $"expected {ExpectedAt(path)}, found {FoundAt(root, path)}", e);
            }

            return new Checker(fileName).Level(file);
        }
    }

    private static string ReaderProblem(JsonException e)
    {
        // The reader's own text ends with its zero-based position; say it the way an editor counts.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        return e.LineNumber is { } line
            ? $"{message} (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})"
            : message;
    }

    /// <summary>Splits a serializer path ("$.obstacles[2].kind") into names and indexes.</summary>
    private static List<object> ParsePath(string? path)
    {
        var parts = new List<object>();
        if (string.IsNullOrEmpty(path))
        {
            return parts;
        }

        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                parts.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                parts.Add(path[(i + 2)..end]);
                i = Math.Min(end + 2, path.Length);
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                end = end < 0 ? path.Length : end;
                parts.Add(int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? index : 0);
                i = Math.Min(end + 1, path.Length);
            }
            else
            {
                break;
            }
        }

        return parts;
    }

    private static string FieldName(List<object> path)
    {
        if (path.Count == 0)
        {
            return WholeFile;
        }

        var text = new StringBuilder();
        foreach (var part in path)
        {
            if (part is int index)
            {
                text.Append(CultureInfo.InvariantCulture, $"[{index}]");
            }
            else
            {
                if (text.Length > 0)
                {
                    text.Append('.');
                }

                text.Append((string)part);
            }
        }

        return text.ToString();
    }

    /// <summary>What the file's shape wants at <paramref name="path"/>, in words.</summary>
    private static string ExpectedAt(List<object> path)
    {
        Type? type = typeof(LevelFile);
        foreach (var part in path)
        {
            type = Nullable.GetUnderlyingType(type) ?? type;
            type = part is int ? ElementType(type) : FindProperty(type, (string)part)?.PropertyType;
            if (type is null)
            {
                return "a value of another kind";
            }
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float))
        {
            return "a number";
        }

        if (type == typeof(int))
        {
            return "a whole number (within ±2147483647)";
        }

        if (type == typeof(string))
        {
            return "text";
        }

        return ElementType(type) is not null ? "a list" : "an object";
    }

    private static Type? ElementType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static PropertyInfo? FindProperty(Type type, string jsonName) =>
        Array.Find(type.GetProperties(), p => JsonNamingPolicy.CamelCase.ConvertName(p.Name) == jsonName);

    /// <summary>What the file holds at <paramref name="path"/>, in words.</summary>
    private static string FoundAt(JsonElement root, List<object> path)
    {
        var element = root;
        foreach (var part in path)
        {
            if (part is int index && element.ValueKind == JsonValueKind.Array && index < element.GetArrayLength())
            {
                element = element[index];
            }
            else if (part is string name && element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var child))
            {
                element = child;
            }
            else
            {
                return "something else";
            }
        }

        return Describe(element);
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(element.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>The rules no type can say, checked field by field in file order.</summary>
    private sealed class Checker(string fileName)
    {
        public LevelData Level(LevelFile f)
        {
            NoUnknownFields(f.Extra, "", typeof(LevelFile));
            var name = Text(f.Name, "name");
            var length = Positive(f.TrackLength, "trackLength");
            var width = Positive(f.TrackWidth, "trackWidth");
            var finish = Number(f.FinishZ, "finishZ");
            if (!(finish > 0f && finish < length))
            {
                Fail("finishZ", $"must lie on the track, between 0 and trackLength ({Show(length)}), not {Show(finish)}");
            }

            var player = Hero(f.Player, "player", width);
            var rival = Rival(f.Rival, "rival", width);
            var obstacles = List(f.Obstacles, "obstacles", (o, at) => Obstacle(o, at, width, finish));
            var water = Stretch(f.Water, "water", length);
            var sand = Stretch(f.Sand, "sand", length);
            var platforms = List(f.Platforms, "platforms", (p, at) => Platform(p, at, width, length));
            var colors = Colors(f.Colors, "colors");
            return new LevelData(fileName, name, length, width, finish, player, rival, obstacles, water, sand, platforms, colors);
        }

        private HeroSetup Hero(HeroFile? h, string at, float trackWidth)
        {
            h = Present(h, at);
            NoUnknownFields(h.Extra, at, h.GetType());
            var x = OnTrackX(h.X, $"{at}.x", trackWidth);
            var power = Whole(h.StartPower, $"{at}.startPower");
            if (power is < 0 or > 4)
            {
                Fail($"{at}.startPower", $"must be a power index 0..4 (0 laser, 1 rock, 2 ice, 3 lava, 4 flash), not {power}");
            }

            var normal = Positive(h.MovementSpeedNormal, $"{at}.movementSpeedNormal");
            var sonic = Positive(h.MovementSpeedSonic, $"{at}.movementSpeedSonic");
            return new HeroSetup(x, power, normal, sonic);
        }

        private RivalSetup Rival(RivalFile? r, string at, float trackWidth)
        {
            r = Present(r, at);
            var hero = Hero(r, at, trackWidth);

            // Any whole numbers: the rival ignores picks outside 0..4, and a repeat weights the pick.
            var powers = Present(r.PowerId, $"{at}.powerId");
            return new RivalSetup(hero, [.. powers]);
        }

        private ObstaclePlacement Obstacle(ObstacleFile o, string at, float trackWidth, float finishZ)
        {
            NoUnknownFields(o.Extra, at, typeof(ObstacleFile));
            var kindText = Text(o.Kind, $"{at}.kind");
            if (!Kinds.TryGetValue(kindText, out var kind))
            {
                Fail($"{at}.kind", $"unknown kind \"{Shorten(kindText)}\"; expected one of {string.Join(", ", Kinds.Keys)}");
            }

            var x = Number(o.X, $"{at}.x");
            if (kind != ObstacleKind.Crowd && MathF.Abs(x) > trackWidth / 2f)
            {
                // Crowds watch from beside the track; everything else stands in a hero's way.
                Fail($"{at}.x", $"must lie on the track, within ±{Show(trackWidth / 2f)} (half of trackWidth), not {Show(x)}");
            }

            var z = Number(o.Z, $"{at}.z");
            if (!(z > 0f && z < finishZ))
            {
                Fail($"{at}.z", $"must lie between the start (0) and finishZ ({Show(finishZ)}), not {Show(z)}");
            }

            return new ObstaclePlacement(kind, x, z);
        }

        private SurfaceStretch? Stretch(StretchFile? s, string at, float trackLength)
        {
            if (s is null)
            {
                return null;
            }

            NoUnknownFields(s.Extra, at, typeof(StretchFile));
            var z = OnTrackZ(s.Z, $"{at}.z", trackLength);
            var length = Positive(s.Length, $"{at}.length");
            return new SurfaceStretch(z, length);
        }

        private SlowingArea Platform(PlatformFile p, string at, float trackWidth, float trackLength)
        {
            NoUnknownFields(p.Extra, at, typeof(PlatformFile));
            var x = OnTrackX(p.X, $"{at}.x", trackWidth);
            var z = OnTrackZ(p.Z, $"{at}.z", trackLength);
            var width = Positive(p.Width, $"{at}.width");
            var length = Positive(p.Length, $"{at}.length");
            return new SlowingArea(x, z, width, length);
        }

        private LevelColors Colors(ColorsFile? c, string at)
        {
            c = Present(c, at);
            NoUnknownFields(c.Extra, at, typeof(ColorsFile));
            return new LevelColors(Color(c.Ground, $"{at}.ground"), Color(c.Track, $"{at}.track"), Color(c.Sky, $"{at}.sky"));
        }

        private Vector4 Color(string? text, string at)
        {
            var hex = Text(text, at);
            if ((hex.Length == 7 || hex.Length == 9) && hex[0] == '#' &&
                uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                var rgba = hex.Length == 7 ? (value << 8) | 0xFF : value;
                return new Vector4((rgba >> 24) & 0xFF, (rgba >> 16) & 0xFF, (rgba >> 8) & 0xFF, rgba & 0xFF) / 255f;
            }

            Fail(at, $"expected a colour written \"#rrggbb\" or \"#rrggbbaa\", not \"{Shorten(hex)}\"");
            return default;
        }

        private List<TOut> List<TIn, TOut>(List<TIn?>? items, string at, Func<TIn, string, TOut> check) where TIn : class
        {
            items = Present(items, at);
            var result = new List<TOut>(items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                var itemAt = $"{at}[{i}]";
                result.Add(check(Present(items[i], itemAt), itemAt));
            }

            return result;
        }

        private float OnTrackX(float? value, string at, float trackWidth)
        {
            var x = Number(value, at);
            if (MathF.Abs(x) > trackWidth / 2f)
            {
                Fail(at, $"must lie on the track, within ±{Show(trackWidth / 2f)} (half of trackWidth), not {Show(x)}");
            }

            return x;
        }

        private float OnTrackZ(float? value, string at, float trackLength)
        {
            var z = Number(value, at);
            if (!(z >= 0f && z <= trackLength))
            {
                Fail(at, $"must lie on the track, between 0 and trackLength ({Show(trackLength)}), not {Show(z)}");
            }

            return z;
        }

        private float Positive(float? value, string at)
        {
            var v = Number(value, at);
            if (!(v > 0f))
            {
                Fail(at, $"must be greater than 0, not {Show(v)}");
            }

            return v;
        }

        private float Number(float? value, string at)
        {
            var v = Required(value, at);
            if (!float.IsFinite(v))
            {
                Fail(at, "is too large for a number here");
            }

            return v;
        }

        private int Whole(int? value, string at) => Required(value, at);

        private string Text(string? value, string at)
        {
            var text = Present(value, at);
            if (string.IsNullOrWhiteSpace(text))
            {
                Fail(at, "must not be empty");
            }

            return text;
        }

        private T Present<T>(T? value, string at) where T : class =>
            value ?? throw new LevelDataException(fileName, at, "missing");

        private T Required<T>(T? value, string at) where T : struct =>
            value ?? throw new LevelDataException(fileName, at, "missing");

        private void NoUnknownFields(Dictionary<string, JsonElement>? extra, string at, Type shape)
        {
            if (extra is not { Count: > 0 })
            {
                return;
            }

            var known = shape.GetProperties()
                .Where(p => p.Name != nameof(LevelFile.Extra))
                .Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name));
            var unknown = extra.Keys.First();
            Fail(at.Length == 0 ? unknown : $"{at}.{unknown}", $"not a level field; the fields here are {string.Join(", ", known)}");
        }

        [DoesNotReturn]
        private void Fail(string at, string problem) => throw new LevelDataException(fileName, at, problem);

        private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
    }

    // The file's shape. Every field is nullable so that a missing one is reported by name, not defaulted.
    private sealed class LevelFile
    {
        public string? Name { get; set; }

        public float? TrackLength { get; set; }

        public float? TrackWidth { get; set; }

        public float? FinishZ { get; set; }

        public HeroFile? Player { get; set; }

        public RivalFile? Rival { get; set; }

        public List<ObstacleFile?>? Obstacles { get; set; }

        public StretchFile? Water { get; set; }

        public StretchFile? Sand { get; set; }

        public List<PlatformFile?>? Platforms { get; set; }

        public ColorsFile? Colors { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }

    private class HeroFile
    {
        public float? X { get; set; }

        public int? StartPower { get; set; }

        public float? MovementSpeedNormal { get; set; }

        public float? MovementSpeedSonic { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }

    private sealed class RivalFile : HeroFile
    {
        public List<int>? PowerId { get; set; }
    }

    private sealed class ObstacleFile
    {
        public string? Kind { get; set; }

        public float? X { get; set; }

        public float? Z { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }

    private sealed class StretchFile
    {
        public float? Z { get; set; }

        public float? Length { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }

    private sealed class PlatformFile
    {
        public float? X { get; set; }

        public float? Z { get; set; }

        public float? Width { get; set; }

        public float? Length { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }

    private sealed class ColorsFile
    {
        public string? Ground { get; set; }

        public string? Track { get; set; }

        public string? Sky { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }
}
