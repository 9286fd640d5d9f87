using PowerRace.Game.Tests.Support;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.LevelFlow;

/// <summary>Keyboard players start from the title as a tap would; other keys leave the title up.</summary>
public class StartKeysTests
{
    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.C, 0)]
    [InlineData(Key.Alpha1, 0)]
    public void A_key_on_the_title_starts_level_1_only_when_it_is_enter_or_space(Key key, int sceneAfter)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();

        t.Host.PressKey(key);
        t.Host.RunFrames(3);

        Assert.Equal(sceneAfter, t.ActiveScene);
        Assert.Equal(sceneAfter, t.Game.currentLevel);
    }
}
