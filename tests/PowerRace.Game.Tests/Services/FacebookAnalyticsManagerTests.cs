using com.brackenmoor.SDK;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>Each operation sends exactly one app event; one manager per world survives scene loads.</summary>
public class FacebookAnalyticsManagerTests
{
    public static TheoryData<Action<FacebookAnalyticsManager>, string, float> Operations => new()
    {
        { m => m.FBALevelStart(1), "Level Start", 1f },
        { m => m.FBALevelFailed(12), "Level Failed", 12f },
        { m => m.FBALevelComplete(3), "Level Achieved", 3f },
        { m => m.FBALevelStart(16_777_216), "Level Start", 16_777_216f },
        { m => m.FBRewardedVideoAd("Coins"), "RewardedVideoAd_Coins", 1f },
        { m => m.FBRewardedVideoAd(""), "RewardedVideoAd_", 1f },
        { m => m.FBRewardedVideoAd(null), "RewardedVideoAd_", 1f },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_logs_one_event_with_its_name_and_value_and_no_parameters(Action<FacebookAnalyticsManager> call, string name, float value)
    {
        using var folder = new TempFolder();
        var (world, _, client) = ManagerWorld(folder);

        call(FacebookAnalyticsManager.Find(world)!);

        var e = Assert.Single(client.Reported);
        Assert.Equal(name, e.Name);
        Assert.Equal(value, e.ValueToSum);
        Assert.Null(e.Parameters);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_events_keep_going_through_the_first()
    {
        using var folder = new TempFolder();
        var (world, host, client) = ManagerWorld(folder);
        var first = FacebookAnalyticsManager.Find(world)!;

        var secondObject = world.CreateObject("FacebookAnalyticsManager (2)");
        var second = secondObject.AddComponent<FacebookAnalyticsManager>();

        Assert.False(secondObject.ActiveSelf);
        Assert.Same(first, FacebookAnalyticsManager.Instance);
        host.RunFrame();
        Assert.False(secondObject.IsAlive());
        Assert.Same(first, FacebookAnalyticsManager.Find(world));

        FacebookAnalyticsManager.Instance!.FBALevelStart(2);
        Assert.Equal(["Level Start 2"], client.Reported.Select(r => r.ToString()));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Loading_other_scenes_keeps_the_manager_and_its_instance()
    {
        using var folder = new TempFolder();
        var (world, host, _) = ManagerWorld(folder);
        var manager = FacebookAnalyticsManager.Find(world)!;

        world.Scenes.LoadScene(1);
        host.RunFrame();
        world.Scenes.LoadScene(0);
        host.RunFrame();

        Assert.True(manager.IsAlive());
        Assert.True(manager.GameObject.SurvivesSceneLoads);
        Assert.Same(manager, FacebookAnalyticsManager.Find(world));
        Assert.Single(world.Objects, o => o.GetComponent<FacebookAnalyticsManager>() is not null);
    }

    [Fact]
    public void Without_an_app_event_client_an_operation_warns_and_sends_nothing()
    {
        var log = new CapturedLogSink();
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { DataFolder = folder.Path, LogSinks = [log] });
        var manager = world.CreateObject("FacebookAnalyticsManager").AddComponent<FacebookAnalyticsManager>();

        manager.FBALevelFailed(3);

        Assert.True(log.Contains(LogLevel.Warning, "'Level Failed' was not sent"));
    }

    /// <summary>Scene 0 holds the manager (and the client start-up); scene 1 is empty.</summary>
    private static (World World, HeadlessHost Host, OfflineAppEvents Client) ManagerWorld(TempFolder folder)
    {
        var world = new World(new WorldOptions { DataFolder = folder.Path });
        world.Scenes.Register(0, "start", w =>
        {
            w.CreateObject("SocialSdk").AddComponent<SdkStartup>();
            w.CreateObject("FacebookAnalyticsManager").AddComponent<FacebookAnalyticsManager>();
        });
        world.Scenes.Register(1, "other", w => w.CreateObject("track"));
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(0);
        host.RunFrame();
        return (world, host, world.GetSystem<OfflineAppEvents>()!);
    }
}
