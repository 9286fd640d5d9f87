using System.Buffers;
using System.Text.Json;

namespace PowerRace.Platform.Storage;

/// <summary>
/// The file format: one JSON object, each member a key; a number member is an int setting, a
/// string member a text setting. Anything else means the file is not one we wrote.
/// </summary>
internal static class SettingsJson
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // Hand edits with comments or a trailing comma should still load.
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    public static void Write(IBufferWriter<byte> output, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        using var writer = new Utf8JsonWriter(output, WriteOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in ints)
        {
            writer.WriteNumber(key, value);
        }

        foreach (var (key, value) in strings)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Fills the two tables from the file's bytes. Returns null when the file is good, else what is
    /// wrong with it; the tables are left empty then.
    /// </summary>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        if (bytes.Span.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Fail($"the top level is {Describe(root.ValueKind)}, not an object");
            }

            foreach (var member in root.EnumerateObject())
            {
                var key = member.Name;
                if (ints.ContainsKey(key) || strings.ContainsKey(key))
                {
                    return Fail($"key \"{Quoted.Cut(key)}\" appears twice");
                }

                var value = member.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.Number when value.TryGetInt32(out var number):
                        ints.Add(key, number);
                        break;
                    case JsonValueKind.String:
                        strings.Add(key, value.GetString()!);
                        break;
                    case JsonValueKind.Number:
                        return Fail($"key \"{Quoted.Cut(key)}\" holds {Quoted.Cut(value.GetRawText())}, which is not a whole 32-bit number");
                    default:
                        return Fail($"key \"{Quoted.Cut(key)}\" holds {Describe(value.ValueKind)}, not a number or a text");
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return Fail(e.Message);
        }
        catch (InvalidOperationException e)
        {
            // Thrown while decoding a name or text that is not valid UTF-8 / UTF-16.
            return Fail(e.Message);
        }

        string Fail(string problem)
        {
            ints.Clear();
            strings.Clear();
            return problem;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
