/*
 * Covers the everyday behaviour of the settings store: setting, deleting, saving and reading back
 * ints and texts. The usual pattern is to change one store, save it, then open a second one on the
 * same folder, so that values must come from the disk rather than from memory. The captured log
 * shows whether opening was silent, and a journaling file system shows when a save writes at all.
 */
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLogSink _logged = new();
    private readonly Debug _log = new();

    public SettingsStoreTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Every call returns a separate instance on the same folder, so it sees only what an earlier
    /// one has saved.
    /// </summary>
    private SettingsStore Open() => SettingsStore.InFolder(_folder.Path, _log);

    [Fact]
    public void Values_survive_a_save_and_a_new_instance()
    {
        // Includes both ends of the int range, zero, an empty key and a key that is not ASCII.
        var ints = new Dictionary<string, int>
        {
            ["level"] = 17,
            ["zero"] = 0,
            ["lowest"] = int.MinValue,
            ["highest"] = int.MaxValue,
            [""] = -1,
            ["ключ с пробелом"] = 5,
        };
        // These texts need escaping or several bytes per character in the file; "123" must come
        // back as a text and not turn into a number.
        var strings = new Dictionary<string, string>
        {
            ["name"] = "Ada",
            ["empty"] = "",
            ["escapes"] = "quote \" backslash \\ newline \n tab \t nul \0 </script>",
            ["unicode"] = "ünïcødé 日本語 🏁",
            ["digits"] = "123",
        };
        var store = Open();
        foreach (var (key, value) in ints)
        {
            store.SetInt(key, value);
        }

        foreach (var (key, value) in strings)
        {
            store.SetString(key, value);
        }

        store.SetInt("deleted", 3);
        store.DeleteKey("deleted");
        Assert.True(store.Save());

        var reopened = Open();
        foreach (var (key, value) in ints)
        {
            // The default 99 is none of the stored values, so a lost key cannot pass as a match.
            // The "missing" below serves the same purpose.
            Assert.Equal(value, reopened.GetInt(key, 99));
        }

        foreach (var (key, value) in strings)
        {
            Assert.Equal(value, reopened.GetString(key, "missing"));
        }

        Assert.False(reopened.HasKey("deleted"));
        Assert.Empty(_logged.Entries);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        var store = Open();
        store.SetInt("level", 1);
        Assert.True(store.Save());
        store.SetInt("level", 2);
        store.SetString("name", "Ada");

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("name"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory's rows name a setup and this table
    /// supplies the code to run.
    /// </summary>
    private static readonly Dictionary<string, Action<SettingsStore>> Setups = new()
    {
        ["int"] = s => s.SetInt("k", 42),
        ["text"] = s => s.SetString("k", "hello"),
        ["text that looks like a number"] = s => s.SetString("k", "12"),
        ["text over an int"] = s =>
        {
            s.SetInt("k", 1);
            s.SetString("k", "now text");
        },
        ["int over a text"] = s =>
        {
            s.SetString("k", "was text");
            s.SetInt("k", 3);
        },
        ["deleted int"] = s =>
        {
            s.SetInt("k", 1);
            s.DeleteKey("k");
        },
        ["deleted text"] = s =>
        {
            s.SetString("k", "x");
            s.DeleteKey("k");
        },
        ["never set"] = s => s.DeleteKey("k"),
    };

    [Theory]
    [InlineData("int", true, 42, "fallback")]
    [InlineData("text", true, -7, "hello")]
    [InlineData("text that looks like a number", true, -7, "12")]
    [InlineData("text over an int", true, -7, "now text")]
    [InlineData("int over a text", true, 3, "fallback")]
    [InlineData("deleted int", false, -7, "fallback")]
    [InlineData("deleted text", false, -7, "fallback")]
    [InlineData("never set", false, -7, "fallback")]
    public void A_key_holds_an_int_or_a_text_and_reading_it_as_the_other_gives_the_default(
        string setup, bool hasKey, int expectedInt, string expectedString)
    {
        var store = Open();
        Setups[setup](store);
        Assert.True(store.Save(), setup);

        // The same expectations hold for the store that made the changes and for one that read
        // them from the file, so the type of a value must survive saving.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(hasKey, s.HasKey("k"));
            // No setup stores -7 or "fallback", so getting either back means the key is absent or
            // holds the other type. A text "12", for example, is not converted to the int 12.
            Assert.Equal(expectedInt, s.GetInt("k", -7));
            Assert.Equal(expectedString, s.GetString("k", "fallback"));
        }
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        var folder = Path.Combine(_folder.Path, "not", "there", "yet");

        var store = SettingsStore.InFolder(folder, _log);
        store.SetInt("level", 4);

        // Checked before the first save: the folder must exist by then.
        Assert.True(Directory.Exists(folder));
        Assert.True(store.Save());
        Assert.Equal(Path.Combine(folder, SettingsStore.DefaultFileName), store.FilePath);
        Assert.Equal(4, new SettingsStore(store.FilePath, _log).GetInt("level"));
    }

    [Fact]
    public void Lone_surrogates_are_kept_as_the_replacement_character_in_memory_and_on_disk()
    {
        var store = Open();
        store.SetString("text", "a\uD800b");
        store.SetInt("key\uD800", 1);
        store.SetInt("key\uDC00", 2);
        Assert.True(store.Save());

        var reopened = Open();

        Assert.Empty(_logged.Entries);
        foreach (var s in new[] { store, reopened })
        {
            Assert.Equal("a\uFFFDb", s.GetString("text"));
            Assert.Equal(2, s.GetInt("key\uFFFD"));
            // A lookup converts its key in the same way, so the unconverted spelling still finds
            // the entry.
            Assert.True(s.HasKey("key\uD800"));
        }
    }

    [Fact]
    public void A_hand_edited_file_with_a_bom_comments_and_a_trailing_comma_loads()
    {
        // Written as raw bytes to put the UTF-8 byte order mark, EF BB BF, exactly at the start.
        File.WriteAllBytes(
            _folder.File(SettingsStore.DefaultFileName),
            [0xEF, 0xBB, 0xBF, .. "{ // edited\n \"level\": 8, \"name\": \"Bo\", }"u8]);

        var store = Open();

        Assert.Empty(_logged.Entries);
        Assert.Equal(8, store.GetInt("level"));
        Assert.Equal("Bo", store.GetString("name"));
    }

    [Fact]
    public void Save_touches_the_disk_only_when_a_value_changed()
    {
        var files = new FaultyFileSystem();
        var store = new SettingsStore(_folder.File(SettingsStore.DefaultFileName), _log, files);
        store.SetInt("level", 1);
        store.SetString("name", "Ada");
        Assert.True(store.Save());
        var afterFirstSave = files.Journal.Count;

        // Setting equal values and deleting an absent key leave nothing to write. Save still
        // returns true, but the journal must not grow.
        store.SetInt("level", 1);
        store.SetString("name", "Ada");
        store.DeleteKey("never-set");
        Assert.True(store.Save());
        Assert.Equal(afterFirstSave, files.Journal.Count);

        // A real change must write again, which shows that the skipped save did not come from a
        // store that had stopped saving.
        store.SetInt("level", 2);
        Assert.True(store.Save());
        Assert.True(files.Journal.Count > afterFirstSave);
    }
}
