/*
 * Checks what opening a store does when its settings file is damaged, unreadable or missing. Most
 * tests prepare the main file, and often a backup with an older level, then open the store and
 * look at three things: the values loaded, the ".corrupt-N" entry holding the refused content, and
 * the warning in the captured log. Several go on to save and reopen, because recovery must also
 * leave a store that works. Since the backup holds level 1 and the main file level 2, the level
 * read tells which one was used.
 */
using System.Text;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLogSink _logged = new();
    private readonly Debug _log = new();

    public SettingsStoreRecoveryTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(SettingsStore.DefaultFileName);

    private string BackupPath => MainPath + ".bak";

    /// <summary>
    /// Each call builds a new store that reads the disk afresh; pass a file system to inject
    /// faults, or nothing for the real one.
    /// </summary>
    private SettingsStore Open(ISettingsFileSystem? files = null) =>
        new(MainPath, _log, files ?? SettingsFileSystem.Instance);

    /// <summary>Saves level 1, then level 2, so the file holds 2 and its backup 1.</summary>
    private void SaveTwoGenerations()
    {
        var store = Open();
        store.SetInt("level", 1);
        Assert.True(store.Save());
        store.SetInt("level", 2);
        Assert.True(store.Save());
        // Without a backup on disk the tests that fall back to it would prove nothing, so its
        // presence is checked here.
        Assert.True(File.Exists(BackupPath));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Null stands for a folder where the file should be.</summary>
    public static TheoryData<string, byte[]?> UnusableFiles => new()
    {
        { "not JSON", Utf8("level=3") },
        { "empty file", [] },
        { "only whitespace", Utf8(" \n\t ") },
        { "cut off", Utf8("{\"level\": 3, \"name\": \"Ad") },
        { "array at the top", Utf8("[1, 2]") },
        { "text at the top", Utf8("\"level\"") },
        { "fraction", Utf8("{\"level\": 1.5}") },
        { "beyond int range", Utf8("{\"level\": 3000000000}") },
        { "boolean", Utf8("{\"sound\": true}") },
        { "null", Utf8("{\"name\": null}") },
        { "nested object", Utf8("{\"audio\": {\"volume\": 3}}") },
        { "key twice", Utf8("{\"level\": 1, \"level\": \"two\"}") },
        { "escaped lone surrogate", Utf8("{\"name\": \"\\ud800\"}") },
        { "invalid UTF-8 in a text", [.. "{\"name\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xFF, .. "\": 1}"u8] },
        { "deep nesting", Utf8(new string('[', 5000)) },
        { "binary noise", [0x00, 0xFF, 0x13, 0x7B, 0x22, 0x9C, 0x00, 0x00, 0xD8, 0x01] },
        { "folder in its place", null },
    };

    /// <summary>
    /// A null content makes a folder at the path, with a marker file inside that later shows the
    /// folder was moved with its contents.
    /// </summary>
    private static void PutUnusable(string path, byte[]? content)
    {
        if (content is null)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        else
        {
            File.WriteAllBytes(path, content);
        }
    }

    /// <summary>
    /// Counterpart of PutUnusable: compares the entry set aside with what was put there, through
    /// the marker file for a folder and byte for byte otherwise.
    /// </summary>
    private static void AssertMovedAside(string aside, byte[]? content)
    {
        if (content is null)
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }
        else
        {
            Assert.Equal(content, File.ReadAllBytes(aside));
        }
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_and_the_backup_loaded(string what, byte[]? content)
    {
        SaveTwoGenerations();
        // The good file has to go first, because a folder cannot be created at a path where a file
        // exists.
        File.Delete(MainPath);
        PutUnusable(MainPath, content);

        var store = Open();

        Assert.True(_logged.Contains(LogLevel.Warning, MainPath), what);
        AssertMovedAside(MainPath + ".corrupt-1", content);
        // Level 1 can only come from the backup. The row "cut off", for example, contains level 3,
        // which must not be picked up.
        Assert.Equal(1, store.GetInt("level"));

        // The next save puts a good file back in place, and the store is healthy again.
        Assert.True(store.Save());
        _logged.Clear();
        Assert.Equal(1, Open().GetInt("level"));
        Assert.Empty(_logged.Entries);
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_without_a_backup_gives_an_empty_store(string what, byte[]? content)
    {
        PutUnusable(MainPath, content);

        var store = Open();

        Assert.True(_logged.Contains(LogLevel.Warning, MainPath), what);
        AssertMovedAside(MainPath + ".corrupt-1", content);
        // Several rows hold a readable "level" or "name" before the damage, so both keys are
        // checked to show that nothing was loaded in part.
        Assert.False(store.HasKey("level"));
        Assert.False(store.HasKey("name"));

        store.SetString("name", "Ada");
        Assert.True(store.Save());
        _logged.Clear();
        Assert.Equal("Ada", Open().GetString("name"));
        Assert.Empty(_logged.Entries);
    }

    [Fact]
    public void Each_unusable_file_moved_aside_gets_a_name_of_its_own()
    {
        // A file takes the first name and a folder the second, so the refused file has to go to
        // ".corrupt-3" and overwrite neither.
        File.WriteAllText(MainPath + ".corrupt-1", "first");
        Directory.CreateDirectory(MainPath + ".corrupt-2");
        File.WriteAllText(MainPath, "third");

        Open();

        Assert.Equal("first", File.ReadAllText(MainPath + ".corrupt-1"));
        Assert.True(Directory.Exists(MainPath + ".corrupt-2"));
        Assert.Equal("third", File.ReadAllText(MainPath + ".corrupt-3"));
        Assert.True(_logged.Contains(LogLevel.Warning, MainPath + ".corrupt-3"));
    }

    [Fact]
    public void When_file_and_backup_are_both_unusable_both_are_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(MainPath, "{ broken");
        // An empty array is valid JSON, but the store needs an object at the top, so this backup
        // is refused as well.
        File.WriteAllText(BackupPath, "[]");

        var store = Open();

        Assert.False(store.HasKey("level"));
        Assert.Equal("{ broken", File.ReadAllText(MainPath + ".corrupt-1"));
        Assert.Equal("[]", File.ReadAllText(BackupPath + ".corrupt-1"));
        Assert.True(_logged.Contains(LogLevel.Warning, MainPath));
        Assert.True(_logged.Contains(LogLevel.Warning, BackupPath));
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup_and_the_next_save_restores_the_file()
    {
        SaveTwoGenerations();
        File.Delete(MainPath);

        var store = Open();

        Assert.Equal(1, store.GetInt("level"));
        // Nothing is damaged here, yet falling back to older values is still reported, with the
        // backup's path in the warning.
        Assert.True(_logged.Contains(LogLevel.Warning, BackupPath));
        Assert.True(store.Save());
        Assert.True(File.Exists(MainPath));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_backup_loaded()
    {
        SaveTwoGenerations();
        var files = new FaultyFileSystem();
        // The content on disk is good and only reading it fails. The store treats that like a
        // damaged file: it moves the file aside instead of leaving it in place.
        files.Unreadable.Add(MainPath);

        var store = Open(files);

        Assert.Equal(1, store.GetInt("level"));
        Assert.True(_logged.Contains(LogLevel.Warning, "denied"));
        Assert.True(File.Exists(MainPath + ".corrupt-1"));
    }

    [Fact]
    public void An_unusable_file_that_could_not_be_moved_aside_never_becomes_the_backup()
    {
        SaveTwoGenerations();
        var goodBackup = File.ReadAllBytes(BackupPath);
        File.WriteAllText(MainPath, "{ broken");
        // Fails the first change to the disk before it takes effect. While opening, that is the
        // move aside, so the broken file stays at the main path.
        var files = new FaultyFileSystem { FailAt = 0, Kind = FaultKind.Before };

        var store = Open(files);
        Assert.True(files.Failed);
        Assert.Equal(1, store.GetInt("level"));
        store.SetInt("level", 3);
        Assert.True(store.Save());

        // A save normally turns the previous main file into the backup. Here that file is the
        // broken one, so the backup must keep its bytes while the main file takes level 3.
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        Assert.Equal(3, Open().GetInt("level"));
    }
}
