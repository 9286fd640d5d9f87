/*
 * Puts the same seconds on the running clock and on the end panel and checks that both round to
 * the same tenth. The screen is built alone in a bare world, without the run's scene, so the times
 * come straight from the cases and no hero has to run.
 */
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.SmashHero;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Tests.Smash;

/// <summary>The smash run's screen: the running clock and the end panel agree on the time shown.</summary>
public class SmashRunHudTests
{
    [Theory]
    [InlineData(38.36f, "38.4 s")]
    [InlineData(38.34f, "38.3 s")]
    [InlineData(0.05f, "0.1 s")]
    [InlineData(0f, "0.0 s")]
    [InlineData(120f, "120.0 s")]
    public void The_clock_and_the_end_panel_show_the_same_tenth(float seconds, string shown)
    {
        var world = new World(new WorldOptions { Seed = 1, DataFolder = Path.GetTempPath(), LogSinks = [new CapturedLogSink()] });
        var host = new HeadlessHost(world);
        var actions = world.CreateObject("Actions").AddComponent<SmashRunActions>();
        var hud = SmashRunScreen.Build(world, actions);
        // With no delay the panel counts as shown as soon as ShowEnd returns, so no further frame
        // is run before the checks.
        hud.panelDelay = 0f;
        host.RunFrame();

        hud.ShowTime(seconds);
        hud.ShowEnd(SmashRun.Finished, seconds, seconds, newBest: true);

        Assert.Equal(SmashRunHud.TimePrefix + shown, hud.timeText!.Content);
        Assert.StartsWith(SmashRunHud.TimePrefix + shown + "   " + SmashRunHud.BestPrefix + shown, hud.endResult!.Content, StringComparison.Ordinal);
        Assert.True(hud.EndShown);
    }
}
