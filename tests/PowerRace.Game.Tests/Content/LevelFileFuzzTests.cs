/*
 * Feeds damaged copies of the shipped levels to the loader and demands one of two ends: the level
 * plays, or a LevelDataException names file and field. For a seed, the test picks shipped files,
 * applies one or two entries of Mutations to the bytes, and lets Outcome load and run the result
 * and return a label for the tally. Apart from the obstacle copier, the mutations edit raw bytes,
 * because an earlier one may have left text that no JSON parser accepts. One Random drives all
 * choices, so changing the number or order of draws changes what a seed produces.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PowerRace.Game.Content.Levels;
using Xunit.Abstractions;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// Mutated copies of the shipped level files, made by a seeded generator: each one either builds and plays,
/// or is refused with the loader's error naming the file and the field. No other exception, ever.
/// </summary>
public partial class LevelFileFuzzTests(ITestOutputHelper output)
{
    private const int FilesPerSeed = 100;

    private const int FramesPlayed = 240;

    /// <summary>
    /// Kept as text so that the file holds these exact literals. They lie around the ranges of the
    /// number types: 1e39 is beyond float, 2147483648 is one more than an int holds, and 4e-45 is
    /// close to the smallest positive float.
    /// </summary>
    private static readonly string[] HugeNumbers =
        ["1e30", "1e15", "-1e38", "3.4e38", "1e39", "-1e300", "1e-30", "4e-45", "2147483648", "-2147483649", "99999999999999999999", "-0"];

    private static readonly string[] OtherValues = ["\"x\"", "\"\"", "[]", "{}", "null", "true", "1", "-7", "[1, \"a\"]", "{\"kind\": \"wall\"}"];

    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xC3, (byte)'x'], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xC0, 0xAF],
    ];

    /// <summary>
    /// Verbatim strings keep the backslash, so these are escapes in plain ASCII: the bytes stay
    /// valid UTF-8 and the fault appears only when the escape is decoded. The last entry has both
    /// halves, but in the wrong order.
    /// </summary>
    private static readonly string[] LoneSurrogates = [@"\uD800", @"\uDBFF", @"\uDC00", @"\uDFFF", @"\uD83D", @"\uDE00\uD83D"];

    /// <summary>
    /// A mutation must not write into the array it gets, because the shipped bytes are reused for
    /// later files. It must cope with input that another mutation has damaged, and may hand the
    /// same array back when it finds nothing to change.
    /// </summary>
    private delegate byte[] Mutation(Random random, byte[] file);

    /// <summary>
    /// Entries are drawn with equal chance, so the nudge, listed twice, takes 2 of 10 draws, which
    /// favours files that still load.
    /// </summary>
    private static readonly (string Name, Mutation Apply)[] Mutations =
    [
        ("byte flips", FlipBytes),
        ("truncation", Truncate),
        ("bad UTF-8 in a string", InsertBadUtf8),
        ("lone surrogate escape", InsertLoneSurrogate),
        ("huge number", SwapNumber),
        ("nudged number", NudgeNumber),
        ("nudged number", NudgeNumber),
        ("type swap", SwapValue),
        ("duplicated obstacles", DuplicateObstacles),
        ("duplicated field", DuplicateField),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_mutated_level_file_plays_or_is_refused_naming_the_file_and_the_field(int seed)
    {
        var random = new Random(seed);
        var shipped = Enumerable.Range(1, LevelFiles.LevelSceneCount).Select(ShippedBytes).ToArray();
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);

        for (var n = 0; n < FilesPerSeed; n++)
        {
            var file = shipped[random.Next(shipped.Length)];
            var applied = new List<string>();
            // The start value is drawn once: about one file in four gets two mutations, the second
            // applied to the result of the first.
            for (var k = random.Next(4) == 0 ? 2 : 1; k > 0; k--)
            {
                var (name, apply) = Mutations[random.Next(Mutations.Length)];
                file = apply(random, file);
                applied.Add(name);
            }

            var fileName = $"fuzz-{seed}-{n}.json";
            var outcome = Outcome(fileName, file, $"seed {seed}, file {n} ({string.Join(", ", applied)})");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        output.WriteLine(string.Join(", ", outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key}: {o.Value}")));

        // The generator must reach both ends, or it tests nothing.
        Assert.True(outcomes.GetValueOrDefault("played") > 0, "no mutated file played");
        Assert.True(outcomes.Keys.Any(k => k.StartsWith("refused", StringComparison.Ordinal)), "no mutated file was refused");
    }

    private static string Outcome(string fileName, byte[] file, string what)
    {
        LevelData level;
        try
        {
            level = LevelLoader.Load(fileName, file);
        }
        catch (LevelDataException e)
        {
            Assert.True(e.FileName == fileName && !string.IsNullOrEmpty(e.Field) && !string.IsNullOrEmpty(e.Problem), $"{what}: {e.Message}");
            Assert.StartsWith($"{fileName}: field '{e.Field}': ", e.Message, StringComparison.Ordinal);
            return e.Field == LevelLoader.WholeFile ? "refused as a whole" : "refused at a field";
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // Latin-1 shows each byte as one character, so a file that isn't valid text can still
            // be printed. Assert.Fail throws; the bare throw after it tells the compiler that
            // level is assigned beyond this point.
            Assert.Fail($"{what}: {e.GetType().Name}: {e.Message}\n{Encoding.Latin1.GetString(file)}");
            throw;
        }

        try
        {
            LevelBoundsTests.AssertPlays(level, FramesPlayed);
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: loaded but did not play: {e.GetType().Name}: {e.Message}\n{Encoding.Latin1.GetString(file)}");
        }

        return "played";
    }

    private static byte[] ShippedBytes(int sceneIndex)
    {
        using var stream = typeof(LevelFiles).Assembly.GetManifestResourceStream("PowerRace.Levels." + LevelFiles.FileNameFor(sceneIndex))!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static byte[] FlipBytes(Random random, byte[] file)
    {
        var copy = (byte[])file.Clone();
        // Makes 1 to 4 flips of one bit each. The length test matters after a truncation to
        // nothing, when there is no index to pick.
        for (var k = random.Next(1, 5); k > 0 && copy.Length > 0; k--)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    private static byte[] Truncate(Random random, byte[] file) => file[..random.Next(file.Length)];

    private static byte[] InsertBadUtf8(Random random, byte[] file) =>
        InsertInString(random, file, BadUtf8[random.Next(BadUtf8.Length)]);

    private static byte[] InsertLoneSurrogate(Random random, byte[] file) =>
        InsertInString(random, file, Encoding.ASCII.GetBytes(LoneSurrogates[random.Next(LoneSurrogates.Length)]));

    /// <summary>Puts <paramref name="bytes"/> just inside a string, a field name or a value, chosen at random.</summary>
    private static byte[] InsertInString(Random random, byte[] file, byte[] bytes)
    {
        var starts = Tokens(file, StringStart()).Select(m => m.Index + m.Length).ToList();
        if (starts.Count == 0)
        {
            return file;
        }

        var at = starts[random.Next(starts.Count)];
        return [.. file[..at], .. bytes, .. file[at..]];
    }

    private static byte[] SwapNumber(Random random, byte[] file) =>
        Replace(random, file, NumberToken(), HugeNumbers[random.Next(HugeNumbers.Length)]);

    /// <summary>A number scaled by 0.25 to 4, or negated: mostly still a level, with things moved about.</summary>
    private static byte[] NudgeNumber(Random random, byte[] file)
    {
        // One time in five the sign flips; otherwise the exponent is uniform from -2 to 2, so
        // shrinking is as likely as growing: -1 halves, 1 doubles.
        var factor = random.Next(5) == 0 ? -1.0 : Math.Pow(2.0, (random.NextDouble() * 4.0) - 2.0);
        var matches = Tokens(file, NumberToken());
        if (matches.Count == 0)
        {
            return file;
        }

        var group = matches[random.Next(matches.Count)].Groups["value"];
        // The pattern accepts more than numbers, such as 1-2 or 1e after a byte flip, so parsing
        // may fail.
        if (!double.TryParse(group.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return file;
        }

        // Rounding to three decimals turns very small results into 0, and a whole-number field may
        // get a fraction: 4 times 0.3 becomes 1.2.
        var text = (value * factor).ToString("0.###", CultureInfo.InvariantCulture);
        return [.. file[..group.Index], .. Encoding.ASCII.GetBytes(text), .. file[(group.Index + group.Length)..]];
    }

    private static byte[] SwapValue(Random random, byte[] file) =>
        Replace(random, file, ValueToken(), OtherValues[random.Next(OtherValues.Length)]);

    private static byte[] Replace(Random random, byte[] file, Regex token, string replacement)
    {
        var matches = Tokens(file, token).ToList();
        if (matches.Count == 0)
        {
            return file;
        }

        var m = matches[random.Next(matches.Count)];
        var group = m.Groups["value"];
        return [.. file[..group.Index], .. Encoding.ASCII.GetBytes(replacement), .. file[(group.Index + group.Length)..]];
    }

    /// <summary>The obstacle list repeated, so obstacles stand inside one another; a few copies or very many.</summary>
    private static byte[] DuplicateObstacles(Random random, byte[] file)
    {
        try
        {
            return WithObstaclesRepeated(random, file);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Earlier mutations made a file the JSON tree cannot hold (repeated fields, bad text): keep it as it is.
            return file;
        }
    }

    private static byte[] WithObstaclesRepeated(Random random, byte[] file)
    {
        var level = JsonNode.Parse(file, documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        if (level["obstacles"] is not JsonArray { Count: > 0 } obstacles)
        {
            return file;
        }

        var copies = random.Next(3) == 0 ? random.Next(10, 60) : random.Next(2, 5);
        // Kept as text because a JsonNode can have only one parent, so each added obstacle is
        // parsed anew. It is also a snapshot, as obstacles grows in the loop below.
        var items = obstacles.Select(o => o?.ToJsonString()).ToList();
        var pick = random.Next(items.Count);
        // The original list counts as the first copy. With two obstacles, 4 copies add 6 and give
        // 8 in all, while 30 copies add 29 of the picked one and give 31. Exactly 10 copies still
        // repeat the whole list.
        for (var c = 1; c < copies; c++)
        {
            // Either the whole list again, or one obstacle many times at one spot.
            foreach (var item in copies > 10 ? [items[pick]] : items)
            {
                obstacles.Add(item is null ? null : JsonNode.Parse(item));
            }
        }

        return Encoding.UTF8.GetBytes(level.ToJsonString());
    }

    /// <summary>
    /// Inserts the field with its trailing comma in front of itself, so well-formed syntax stays
    /// well formed and only the repeated name is wrong.
    /// </summary>
    private static byte[] DuplicateField(Random random, byte[] file)
    {
        var fields = Tokens(file, FieldToken()).ToList();
        if (fields.Count == 0)
        {
            return file;
        }

        var m = fields[random.Next(fields.Count)];
        return [.. file[..m.Index], .. file.AsSpan(m.Index, m.Length), .. file[m.Index..]];
    }

    // Latin-1 keeps one character per byte, so match positions are byte positions.
    private static MatchCollection Tokens(byte[] file, Regex token) => token.Matches(Encoding.Latin1.GetString(file));

    /// <summary>
    /// Matches a quote with another one later on the same line. The lookahead consumes nothing, so
    /// the match ends right after the first quote.
    /// </summary>
    [GeneratedRegex("\"(?=[^\"\\r\\n]*\")")]
    private static partial Regex StringStart();

    /// <summary>
    /// Needs a colon before the number, so numbers inside a list are passed over.
    /// </summary>
    [GeneratedRegex(@":\s*(?<value>-?\d[\d.eE+-]*)")]
    private static partial Regex NumberToken();

    /// <summary>
    /// After a comma this can match a field name too, so a swap may break the syntax and not just a
    /// type.
    /// </summary>
    [GeneratedRegex(@"[:\[,]\s*(?<value>-?\d[\d.eE+-]*|""[^""]*""|true|false|null)")]
    private static partial Regex ValueToken();

    /// <summary>
    /// The comma is required, so the last field of an object doesn't match, nor does one that holds
    /// a list or an object.
    /// </summary>
    [GeneratedRegex(@"""\w+""\s*:\s*(-?\d[\d.eE+-]*|""[^""]*""),\s*")]
    private static partial Regex FieldToken();
}
