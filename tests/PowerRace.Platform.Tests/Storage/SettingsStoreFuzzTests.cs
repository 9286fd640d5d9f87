/*
 * Feeds the settings store generated file contents of four kinds and checks that opening never
 * throws. The theory writes each content next to a good backup, opens the store, and lets the log
 * decide which outcome to verify: silence means the file was accepted, an entry means it was set
 * aside. It then saves and reopens to prove the store still works. The generators below it share
 * one seeded random source, so the order of their draws determines every case.
 */
using System.Globalization;
using System.Text;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

/// <summary>
/// Whatever bytes sit in the settings file, opening the store does not throw: it either accepts
/// the file as it is or moves it aside untouched and falls back to the backup.
/// </summary>
public sealed class SettingsStoreFuzzTests : IDisposable
{
    private const int CasesPerKind = 300;

    private static readonly byte[] GoodFile = Encoding.UTF8.GetBytes(
        "{\n  \"level\": 12,\n  \"coins\": -3,\n  \"name\": \"Ada \\u00E9\",\n  \"scene\": \"desert\"\n}");

    /// <summary>
    /// No generator writes this key on purpose, so finding it in a store shows that the backup was
    /// loaded.
    /// </summary>
    private static readonly byte[] Backup = Encoding.UTF8.GetBytes("{\"from-backup\": 1}");

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("random bytes", 101)]
    [InlineData("JSON-like characters", 202)]
    [InlineData("good file with a few bytes changed", 303)]
    [InlineData("random JSON values", 404)]
    public void Opening_never_throws_and_keeps_or_sets_aside_the_file_whole(string kind, int seed)
    {
        // A fixed seed repeats the same cases on each run, so the kind and index in a failure
        // message identify the content.
        var random = new Random(seed);
        var path = _folder.File(SettingsStore.DefaultFileName);
        for (var i = 0; i < CasesPerKind; i++)
        {
            var content = kind switch
            {
                "random bytes" => RandomBytes(random),
                "JSON-like characters" => JsonLikeCharacters(random),
                "good file with a few bytes changed" => Mutate(random, GoodFile),
                _ => Encoding.UTF8.GetBytes(RandomJson(random, depth: 0, topLevel: true)),
            };
            // Files left by the previous case must go first; otherwise a refused file would not
            // get the name ".corrupt-1" that is checked below.
            foreach (var entry in Directory.GetFileSystemEntries(_folder.Path))
            {
                File.Delete(entry);
            }

            File.WriteAllBytes(path, content);
            File.WriteAllBytes(path + ".bak", Backup);
            var logged = new CapturedLogSink();
            var log = new Debug();
            log.AddSink(logged);

            var store = new SettingsStore(path, log);

            // The content is given in Base64 because it may not be printable text.
            var what = $"{kind} #{i}: {Convert.ToBase64String(content)}";
            // With nothing logged, the file must be byte for byte as written, and no backup value
            // may have been mixed in.
            if (logged.Entries.Count == 0)
            {
                Assert.Equal(content, File.ReadAllBytes(path));
                Assert.False(store.HasKey("from-backup"), what);
            }
            else
            {
                Assert.True(logged.Contains(LogLevel.Warning, path), what);
                Assert.False(File.Exists(path), what);
                Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-1"));
                Assert.Equal(1, store.GetInt("from-backup"));
            }

            // Either way the store is healthy afterwards.
            store.SetInt("after", i);
            Assert.True(store.Save(), what);
            // Drops the warnings from the first opening, so that the last check covers only the
            // saved file being read again.
            logged.Clear();
            Assert.Equal(i, new SettingsStore(path, log).GetInt("after"));
            Assert.Empty(logged.Entries);
        }
    }

    private static byte[] RandomBytes(Random random)
    {
        // The length is 0 to 79, so an empty file can occur too.
        var bytes = new byte[random.Next(0, 80)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] JsonLikeCharacters(Random random)
    {
        ReadOnlySpan<byte> alphabet = "{}[]\",:0123456789-+.eE \n\\/utrfalsn"u8;
        var bytes = new byte[random.Next(0, 60)];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Now and then a byte that cannot start or continue UTF-8.
            bytes[i] = random.Next(20) == 0 ? (byte)random.Next(0x80, 0x100) : alphabet[random.Next(alphabet.Length)];
        }

        return bytes;
    }

    /// <summary>
    /// Applies one to three edits: replace, remove or insert a byte, or cut off the rest. It works
    /// on a copy because the original array is shared by all cases. A cut at position 0 empties the
    /// list, and the loop then stops because no position is left to pick.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] original)
    {
        var bytes = new List<byte>(original);
        for (var n = random.Next(1, 4); n > 0 && bytes.Count > 0; n--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveAt(at);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }

    private static string RandomJson(Random random, int depth, bool topLevel = false)
    {
        // At the top level three picks in four are an object outright, and the rest choose evenly
        // among 0 to 6. Deeper down, 6 and 7 nest further, but beyond depth 2 only the plain
        // values 0 to 5 remain, which ends the recursion.
        var pick = topLevel ? (random.Next(4) == 0 ? random.Next(7) : 6) : random.Next(depth > 2 ? 6 : 8);
        // Case 1 shifts a 64-bit number right by 0 to 63 bits, so the results run from far beyond
        // int range down to 0 or -1.
        return pick switch
        {
            0 => random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture),
            1 => (random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64)).ToString(CultureInfo.InvariantCulture),
            2 => (random.NextDouble() * 1e6).ToString("R", CultureInfo.InvariantCulture),
            3 => RandomText(random),
            4 => random.Next(2) == 0 ? "true" : "false",
            5 => "null",
            6 => Members(random, depth),
            _ => "[" + string.Join(",", Enumerable.Range(0, random.Next(4)).Select(_ => RandomJson(random, depth + 1))) + "]",
        };
    }

    private static string Members(Random random, int depth)
    {
        // A small key pool makes repeated keys likely; mostly plain values, so many files are good ones.
        var members = Enumerable.Range(0, random.Next(6)).Select(_ =>
        {
            // Each member is, with equal chance, any JSON value, a non-negative int or a text.
            var value = random.Next(3) == 0 ? RandomJson(random, depth + 1) : random.Next(2) == 0 ? random.Next().ToString(CultureInfo.InvariantCulture) : RandomText(random);
            return $"\"k{random.Next(8)}\": {value}";
        });
        return "{" + string.Join(", ", members) + "}";
    }

    private static string RandomText(Random random)
    {
        string[] pieces = ["a", "Zz", " ", "é", "日", "🏁", "\\\"", "\\\\", "\\n", "\\u0041", "\\ud83c\\udfc1", "\\ud800", "\\udc00x", "\\q"];
        var text = new StringBuilder("\"");
        for (var n = random.Next(5); n > 0; n--)
        {
            text.Append(pieces[random.Next(pieces.Length)]);
        }

        return text.Append('"').ToString();
    }
}
