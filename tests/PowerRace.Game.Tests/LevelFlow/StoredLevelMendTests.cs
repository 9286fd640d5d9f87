using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>A stored "level" that is not a positive whole number counts as absent, with a warning.</summary>
public class StoredLevelMendTests
{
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
        before.World.Settings.Save();

        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        Assert.Equal(0, t.Game.currentLevel);
        var warning = Assert.Single(t.Log.At(LogLevel.Warning));
        Assert.Contains($"Stored level {shown} is not a positive whole number", warning.Message, StringComparison.Ordinal);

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
}
