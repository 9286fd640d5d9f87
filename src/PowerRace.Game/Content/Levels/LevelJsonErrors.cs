/*
 * Words the errors LevelLoader reports when a level file fails to parse or to bind. For a syntax
 * error, ReaderProblem rewrites the exception's message. For a value of the wrong type, ParsePath
 * splits the exception's path once, and that list drives three answers: FieldName rebuilds the
 * name, ExpectedAt walks the LevelFile types, and FoundAt walks the parsed document. A path that
 * leads nowhere in the types or the document yields a vague phrase instead of a second exception.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace PowerRace.Game.Content.Levels;

/// <summary>
/// Turns what the JSON reader and the serializer say about a level file into the loader's words: the field
/// as the file names it, what the level wants there and what the file holds instead.
/// </summary>
internal static class LevelJsonErrors
{
    internal static string ReaderProblem(JsonException e)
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
    internal static List<object> ParsePath(string? path)
    {
        // Names are stored as strings and indexes as boxed ints, and the other methods tell them
        // apart by that type: "$.obstacles[2].kind" gives "obstacles", 2, "kind".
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
                // Stops on the next '.' or '[' without consuming it, so the following round can
                // see which kind of part begins there.
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                // The quoted form ['name'] carries names that may themselves contain dots or
                // brackets, so only the closing quote and bracket together end it. It must be
                // tested before the plain '[' branch, which would read the name as an index.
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
                // Steps past the bracket; the minimum keeps the position inside the string when
                // the closing bracket is missing.
                i = Math.Min(end + 1, path.Length);
            }
            else
            {
                break;
            }
        }

        return parts;
    }

    internal static string FieldName(List<object> path)
    {
        if (path.Count == 0)
        {
            return LevelLoader.WholeFile;
        }

        // A dot goes only before a name that follows something, so "obstacles", 2, "kind" becomes
        // "obstacles[2].kind" with no leading dot.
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
    internal static string ExpectedAt(List<object> path)
    {
        Type? type = typeof(LevelFile);
        foreach (var part in path)
        {
            // Number fields are declared as float? or int?, so the wrapper is removed before each
            // step and once more after the loop; otherwise the comparisons with float and int
            // below would not match.
            type = Nullable.GetUnderlyingType(type) ?? type;
            type = part is int ? ElementType(type) : FindProperty(type, (string)part)?.PropertyType;
            if (type is null)
            {
                // Reached when the path names a field the shape lacks or indexes something that is
                // not a list.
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
            // Both 1.5 and 3000000000 fail to bind to an int, so the wording covers fractions and
            // range alike.
            return "a whole number (within ±2147483647)";
        }

        if (type == typeof(string))
        {
            return "text";
        }

        return ElementType(type) is not null ? "a list" : "an object";
    }

    /// <summary>
    /// Null means "not a list", which ExpectedAt also uses as its list test. Only List&lt;&gt;
    /// itself counts, so a list property declared with another collection type would be described
    /// as an object.
    /// </summary>
    internal static Type? ElementType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>
    /// Applies the same camel-case policy as the binding, so "trackLength" finds TrackLength;
    /// inherited properties are found too, which RivalFile relies on.
    /// </summary>
    internal static PropertyInfo? FindProperty(Type type, string jsonName) =>
        Array.Find(type.GetProperties(), p => JsonNamingPolicy.CamelCase.ConvertName(p.Name) == jsonName);

    /// <summary>What the file holds at <paramref name="path"/>, in words.</summary>
    internal static string FoundAt(JsonElement root, List<object> path)
    {
        var element = root;
        foreach (var part in path)
        {
            // The kind and length are checked first because indexing a non-array or going past its
            // end throws.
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

    /// <summary>
    /// Numbers and booleans are quoted as the file spells them, so 1e3 is reported as 1e3 and not
    /// as 1000.
    /// </summary>
    internal static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => DescribeText(element),
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string DescribeText(JsonElement element)
    {
        // GetString throws on an escape that forms no valid text, such as a lone surrogate;
        // catching it keeps the original error from being replaced by this one.
        try
        {
            return $"the text \"{Shorten(element.GetString() ?? "")}\"";
        }
        catch (InvalidOperationException)
        {
            return "a text that does not decode";
        }
    }

    /// <summary>
    /// Keeps one long value from swamping the message: 45 characters become the first 40 and an
    /// ellipsis.
    /// </summary>
    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
