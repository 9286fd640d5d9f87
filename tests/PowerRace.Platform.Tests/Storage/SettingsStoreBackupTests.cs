/*
 * Checks which settings file may become the ".bak" copy and how one refused int is recovered from
 * that copy. Each test works in its own temporary folder and logs into a captured sink, so it can
 * assert on warnings as well as on the files left behind.
 */
using System.Text;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

/// <summary>Which file may become the backup, and a refused value taken from the backup.</summary>
public sealed class SettingsStoreBackupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLogSink _logged = new();
    private readonly Debug _log = new();

    public SettingsStoreBackupTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(SettingsStore.DefaultFileName);

    private string BackupPath => MainPath + ".bak";

    /// <summary>
    /// Opens the given path as a main settings file of its own, with a separate log so that its
    /// messages stay out of the captured entries.
    /// </summary>
    private int LevelIn(string path) => new SettingsStore(path, new Debug()).GetInt("level");

    [Fact]
    public void A_saved_file_that_does_not_read_back_never_becomes_the_backup()
    {
        var files = new FaultyFileSystem();
        var store = new SettingsStore(MainPath, _log, files);
        store.SetInt("level", 1);
        Assert.True(store.Save());
        store.SetInt("level", 2);
        Assert.True(store.Save());
        Assert.Equal(1, LevelIn(BackupPath));

        // From here reading the main path fails. The save of level 3 still succeeds, but the store
        // cannot verify it and only warns.
        files.Unreadable.Add(MainPath);
        store.SetInt("level", 3);
        Assert.True(store.Save());
        Assert.True(_logged.Contains(LogLevel.Warning, "could not be read back"));
        files.Unreadable.Clear();
        store.SetInt("level", 4);
        Assert.True(store.Save());

        // Level 3 was never read back whole, so the backup still holds the generation before it.
        Assert.Equal(2, LevelIn(BackupPath));
        Assert.Equal(4, LevelIn(MainPath));
    }

    /// <summary>
    /// Each row pairs the backup's text with the value expected from it. Only 4 passes the test
    /// level &gt;= 1; -1, a missing key, broken JSON and no backup file (null) give null.
    /// </summary>
    public static TheoryData<string?, int?> Backups => new()
    {
        { "{\"level\": 4, \"name\": \"old\"}", 4 },
        { "{\"level\": -1}", null },
        { "{\"name\": \"old\"}", null },
        { "{ broken", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Backups))]
    public void A_refused_int_takes_the_backups_value_only_when_it_is_usable_and_the_other_keys_stay(string? backup, int? expected)
    {
        File.WriteAllText(MainPath, "{\"level\": 0, \"name\": \"new\"}");
        if (backup is not null)
        {
            File.WriteAllText(BackupPath, backup);
        }

        var store = new SettingsStore(MainPath, _log);
        var (fromBackup, keptAside) = store.RecoverInt("level", level => level >= 1);

        Assert.Equal(expected, fromBackup);
        // Without a usable replacement the key is removed, so the refused 0 does not stay in the
        // store.
        Assert.Equal(expected is not null, store.HasKey("level"));
        Assert.Equal("new", store.GetString("name"));
        Assert.Contains(MainPath + ".corrupt-1", keptAside, StringComparison.Ordinal);
        Assert.Equal("{\"level\": 0, \"name\": \"new\"}", File.ReadAllText(MainPath + ".corrupt-1"));
        Assert.Empty(_logged.Entries);

        // The refused file is gone from the rotation: saving keeps the backup as it was.
        Assert.True(store.Save());
        Assert.Equal(backup, File.Exists(BackupPath) ? File.ReadAllText(BackupPath) : null);
    }

    [Fact]
    public void A_huge_value_in_the_settings_file_is_quoted_by_its_start_and_its_length()
    {
        // The value has 1 + 100,000 digits and the key 5,000 letters. A warning under 600
        // characters can therefore quote neither in full.
        var digits = "1" + new string('0', 100_000);
        File.WriteAllText(MainPath, $"{{\"{new string('k', 5_000)}\": {digits}}}", Encoding.UTF8);

        _ = new SettingsStore(MainPath, _log);

        var warning = Assert.Single(_logged.At(LogLevel.Warning), w => w.Message.Contains("cannot be used", StringComparison.Ordinal)).Message;
        Assert.Contains("(5000 characters)", warning, StringComparison.Ordinal);
        Assert.Contains("(100001 characters)", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 600, $"{warning.Length} characters");
    }
}
