using System.Text;
using System.Text.Json;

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
            throw new LevelDataException(fileName, WholeFile, $"not valid JSON: {LevelJsonErrors.ReaderProblem(e)}", e);
        }
        catch (InvalidOperationException e)
        {
            // Comparing field names for duplicates decodes them: find the name that does not decode.
            throw new LevelDataException(fileName, UndecodableField(fileName, bytes), $"holds a field name that is {LevelChecker.NotText}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelDataException(fileName, WholeFile, $"expected an object holding the level, found {LevelJsonErrors.Describe(root)}");
            }

            var checker = new LevelChecker(fileName);
            checker.Readable(root);
            LevelFile file;
            try
            {
                file = root.Deserialize<LevelFile>(BindOptions)!;
            }
            catch (JsonException e)
            {
                var path = LevelJsonErrors.ParsePath(e.Path);
                throw new LevelDataException(fileName, LevelJsonErrors.FieldName(path), $"expected {LevelJsonErrors.ExpectedAt(path)}, found {LevelJsonErrors.FoundAt(root, path)}", e);
            }

            return checker.Level(file);
        }
    }

    private static string UndecodableField(string fileName, ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var lenient = JsonDocument.Parse(bytes, DocumentOptions with { AllowDuplicateProperties = true });
            new LevelChecker(fileName).Readable(lenient.RootElement);
        }
        catch (LevelDataException e)
        {
            return e.Field;
        }
        catch (JsonException)
        {
        }

        return WholeFile;
    }
}
