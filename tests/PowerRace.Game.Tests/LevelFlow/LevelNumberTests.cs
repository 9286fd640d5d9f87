/*
 * Checks the arithmetic on level numbers at both ends of the int range. A table tests LevelNumber
 * alone, then a played game starts with int.MaxValue in the store. That second test saves through
 * one world and plays in another on the same folder, so the number has to pass through the disk.
 */
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>The level number never wraps, and every number, however it got into the store, picks a level scene.</summary>
public class LevelNumberTests
{
    /// <summary>
    /// The offset is a remainder kept within 0 to 2: -5 divided by 3 leaves -2, and adding 3 gives
    /// 1.
    /// </summary>
    public static TheoryData<int, int, int, int> Steps => new()
    {
        // level, next, previous, scene offset
        { 0, 1, -1, 0 },
        { 1, 2, 0, 1 },
        { 5, 6, 4, 2 },
        { -1, 0, -2, 2 },
        { -5, -4, -6, 1 },
        { int.MaxValue, int.MaxValue, int.MaxValue - 1, 1 },
        { int.MaxValue - 1, int.MaxValue, int.MaxValue - 2, 0 },
        { int.MinValue, int.MinValue + 1, int.MinValue, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Steps_stop_at_the_ends_of_the_range_and_the_scene_offset_is_never_negative(int level, int next, int previous, int offset)
    {
        Assert.Equal(next, LevelNumber.Next(level));
        Assert.Equal(previous, LevelNumber.Previous(level));
        Assert.Equal(offset, LevelNumber.SceneOffset(level, 3));
    }

    [Fact]
    public void A_stored_level_at_the_largest_number_plays_on_at_that_number_without_an_error()
    {
        using var folder = new TempFolder();
        var before = new GameTestWorld(folder.Path);
        before.World.Settings.SetInt(GameManager.LevelKey, int.MaxValue);
        before.World.Settings.Save();
        var t = new GameTestWorld(folder.Path).LaunchStartScene();

        // The game state starts at max - 1, whose offset 0 picks scene 1, and the level start then
        // adds one.
        t.TapToPlay();
        Assert.Equal((1, int.MaxValue), (t.ActiveScene, t.Game.currentLevel));

        // Next level twice: scene offset max mod 3 = 1, and the number stays where it is.
        for (var i = 0; i < 2; i++)
        {
            t.Ui.NextLevel();
            t.RunLoad();
            Assert.Equal((2, int.MaxValue), (t.ActiveScene, t.Game.currentLevel));
        }

        // Retry takes the number down by one and the level start brings it back to max. Scene 2
        // loads again although max - 1 has offset 0, so retry keeps the scene being played.
        t.Ui.Reset();
        t.RunLoad();
        Assert.Equal((2, int.MaxValue), (t.ActiveScene, t.Game.currentLevel));
        t.Host.RunFrames(30);

        Assert.Equal(int.MaxValue, t.StoredLevelOnDisk());
        Assert.Equal("LEVEL: 2147483647", t.LevelLabel);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }
}
