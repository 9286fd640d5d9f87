using com.brackenmoor.SDK;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>Level events go through the world's manager; without one the caller's work completes and the event is skipped.</summary>
public class LevelEventsTests
{
    public static TheoryData<Action<Component, int>, string> Reports => new()
    {
        { LevelEvents.ReportStart, "Level Start" },
        { LevelEvents.ReportComplete, "Level Achieved" },
        { LevelEvents.ReportFailed, "Level Failed" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_goes_through_the_worlds_manager(Action<Component, int> report, string name)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        var caller = t.World.CreateObject("hero").AddComponent<Probe>();

        report(caller, 6);

        Assert.Equal([$"{name} 6"], t.EventTexts);
    }

    [Theory]
    [MemberData(nameof(Reports))]
    public void Without_a_manager_a_report_is_skipped_with_a_warning(Action<Component, int> report, string name)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path, registerScenes: _ => { });
        var caller = t.World.CreateObject("hero").AddComponent<Probe>();

        report(caller, 6);

        Assert.True(t.Log.Contains(LogLevel.Warning, $"No FacebookAnalyticsManager: '{name}' for level 6 was skipped"));
    }

    [Fact]
    public void A_manager_of_another_world_on_this_thread_does_not_take_this_worlds_events()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        using var a = new GameTestWorld(folderA.Path).LaunchStartScene();
        using var b = new GameTestWorld(folderB.Path, registerScenes: _ => { });
        b.World.AddSystem(OfflineAppEvents.InFolder(b.World));
        b.Events.Initialize();
        var caller = b.World.CreateObject("hero").AddComponent<Probe>();

        LevelEvents.ReportFailed(caller, 2);

        Assert.Empty(a.Events.Reported);
        Assert.Empty(b.Events.Reported);
        Assert.True(b.Log.Contains(LogLevel.Warning, "'Level Failed' for level 2 was skipped"));
    }

    [Fact]
    public void A_level_scene_without_the_analytics_manager_still_starts_stores_and_shows_its_level()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);

        // The start scene as it would be without its analytics manager.
        t.World.Scenes.SceneLoaded += index =>
        {
            if (index == GameScenes.StartSceneIndex && FacebookAnalyticsManager.Find(t.World) is { } manager)
            {
                t.World.Destroy(manager.GameObject);
            }
        };
        t.LaunchStartScene();
        Assert.Null(FacebookAnalyticsManager.Find(t.World));

        t.TapToPlay();

        Assert.Equal(1, t.Game.currentLevel);
        Assert.Equal("LEVEL: 1", t.LevelLabel);
        Assert.Equal(1, t.StoredLevelOnDisk());
        Assert.Empty(t.Events.Reported);
        Assert.True(t.Log.Contains(LogLevel.Warning, "No FacebookAnalyticsManager: 'Level Start' for level 1 was skipped"));
    }

    private sealed class Probe : Component
    {
    }
}
