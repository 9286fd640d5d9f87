/*
 * Checks what a launch makes of the stored level when the settings file, and in some tests its
 * backup, holds good or bad values. Each test fills a temporary folder first, through an earlier
 * world or by writing the files itself, and then launches the start scene on that folder. The
 * outcome is read from the game's level, from the warnings logged and from the files left on disk.
 * On the title `currentLevel` is one below the level a tap will start, so 0 there means that level
 * 1 comes next.
 */
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Storage;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>A stored "level" that is not a positive whole number counts as absent, with a warning.</summary>
public class StoredLevelMendTests
{
    /// <summary>
    /// Pairs a way to spoil the store with the quoted value the warning must show. The text "5" is
    /// here because the stored type counts: digits kept as a string are refused just like "seven".
    /// </summary>
    public static TheoryData<Action<PowerRace.Platform.Storage.SettingsStore>, string> DamagedStores => new()
    {
        { s => s.SetInt(GameManager.LevelKey, 0), "'0'" },
        { s => s.SetInt(GameManager.LevelKey, -4), "'-4'" },
        { s => s.SetInt(GameManager.LevelKey, int.MinValue), "'-2147483648'" },
        { s => s.SetString(GameManager.LevelKey, "seven"), "'seven'" },
        { s => s.SetString(GameManager.LevelKey, "5"), "'5'" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_stored_level_starts_from_level_1_with_a_warning(Action<PowerRace.Platform.Storage.SettingsStore> damage, string shown)
    {
        using var folder = new TempFolder();
        using var before = new GameTestWorld(folder.Path);
        damage(before.World.Settings);
        // The second world shares only the folder with this one, so the damage has to be on disk
        // before the launch below.
        before.World.Settings.Save();

        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        Assert.Equal(0, t.Game.currentLevel);
        var warning = Assert.Single(t.Log.At(LogLevel.Warning));
        Assert.Contains($"Stored level {shown} is not a positive whole number", warning.Message, StringComparison.Ordinal);

        // The tap moves the level from 0 to 1 and stores it, so the damaged value is gone from
        // disk afterwards.
        t.TapToPlay();
        Assert.Equal((1, 1), (t.ActiveScene, t.Game.currentLevel));
        Assert.Equal(1, t.StoredLevelOnDisk());
    }

    [Fact]
    public void A_good_stored_level_gives_no_warning()
    {
        using var folder = new TempFolder();
        using var before = new GameTestWorld(folder.Path);
        before.World.Settings.SetInt(GameManager.LevelKey, 2);
        before.World.Settings.Save();

        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        Assert.Equal(1, t.Game.currentLevel);
        Assert.Empty(t.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Whole file contents, each with the value the warning must quote. The last one also carries a
    /// name, which shows whether values other than the level survive the repair.
    /// </summary>
    public static TheoryData<string, string> BadFilesBesideAGoodBackup => new()
    {
        { "{\"level\":\"x\"}", "'x'" },
        { "{\"level\":-5}", "'-5'" },
        { "{\"level\":0}", "'0'" },
        { "{\"level\":\"x\",\"name\":\"Ada\"}", "'x'" },
    };

    [Theory]
    [MemberData(nameof(BadFilesBesideAGoodBackup))]
    public void A_bad_stored_level_plays_the_backups_level_keeps_the_bad_file_aside_and_never_replaces_the_good_backup(string bad, string shown)
    {
        using var folder = new TempFolder();
        var main = Path.Combine(folder.Path, SettingsStore.DefaultFileName);
        var backup = main + ".bak";
        File.WriteAllText(main, bad);
        File.WriteAllText(backup, "{\"level\": 4}");
        // Kept as bytes, so a rewrite that changed only the layout of the backup would be noticed
        // too.
        var goodBackup = File.ReadAllBytes(backup);

        var t = new GameTestWorld(folder.Path).LaunchStartScene();

        Assert.Equal(3, t.Game.currentLevel);
        var warning = Assert.Single(t.Log.At(LogLevel.Warning));
        Assert.Contains($"Stored level {shown} is not a positive whole number; going back to the backup's level 4", warning.Message, StringComparison.Ordinal);
        Assert.Contains(main + ".corrupt-1", warning.Message, StringComparison.Ordinal);
        Assert.Equal(bad, File.ReadAllText(main + ".corrupt-1"));

        t.TapToPlay();
        // Level number and scene number part here: level 4 is played in scene 1.
        Assert.Equal((1, 4), (t.ActiveScene, t.Game.currentLevel));
        Assert.Equal(4, t.StoredLevelOnDisk());
        // The tap has just saved level 4 over the main file, and that save must not have touched
        // the backup.
        Assert.Equal(goodBackup, File.ReadAllBytes(backup));

        // The other values of the bad file are not lost with it.
        Assert.Equal(bad.Contains("Ada", StringComparison.Ordinal) ? "Ada" : "", t.World.Settings.GetString("name"));

        // The next level saves again: only now, over a generation read back whole, does the backup move on.
        t.Ui.NextLevel();
        t.RunLoad();
        Assert.Equal(5, t.StoredLevelOnDisk());
        Assert.NotEqual(goodBackup, File.ReadAllBytes(backup));
        // The backup is opened as a store of its own: it now holds the main file's previous level,
        // 4, while the main file holds 5.
        Assert.Equal(4, new SettingsStore(backup, new Debug()).GetInt(GameManager.LevelKey));
    }

    [Fact]
    public void A_bad_stored_level_beside_a_bad_backup_starts_from_level_1_and_keeps_both_files()
    {
        using var folder = new TempFolder();
        var main = Path.Combine(folder.Path, SettingsStore.DefaultFileName);
        File.WriteAllText(main, "{\"level\":-5}");
        File.WriteAllText(main + ".bak", "{\"level\":0}");

        var t = new GameTestWorld(folder.Path).LaunchStartScene();

        Assert.Equal(0, t.Game.currentLevel);
        var warning = Assert.Single(t.Log.At(LogLevel.Warning));
        Assert.Contains("Stored level '-5' is not a positive whole number; starting from level 1", warning.Message, StringComparison.Ordinal);
        Assert.Equal("{\"level\":-5}", File.ReadAllText(main + ".corrupt-1"));
        t.TapToPlay();
        Assert.Equal(1, t.StoredLevelOnDisk());
        // The save made by the tap leaves even a backup with an unusable level as it was.
        Assert.Equal("{\"level\":0}", File.ReadAllText(main + ".bak"));
    }

    [Fact]
    public void A_huge_text_stored_as_the_level_is_quoted_in_the_warning_by_its_start_and_its_length()
    {
        using var folder = new TempFolder();
        var before = new GameTestWorld(folder.Path);
        before.World.Settings.SetString(GameManager.LevelKey, new string('7', 100_000));
        before.World.Settings.Save();

        var t = new GameTestWorld(folder.Path).LaunchStartScene();

        var warning = Assert.Single(t.Log.At(LogLevel.Warning)).Message;
        // The text is cut after `Quoted.MaxShown` characters, and its full length follows the
        // ellipsis. The bound of 400 below is on the whole message, so nothing else in it may
        // repeat the text.
        Assert.Contains($"Stored level '{new string('7', Quoted.MaxShown)}… (100000 characters)' is not a positive whole number", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 400, $"{warning.Length} characters");
        Assert.Equal(0, t.Game.currentLevel);
    }
}
