/*
 * Checks the attribution manager against a recording client that keeps each start and event it is
 * given. Setup builds a world with that client registered, then creates the manager and fills its
 * fields inside a build scope, so the settings are in place when the manager wakes. Most tests
 * call the manager and compare the client's texts, which read as token, amount, currency and then
 * the id in brackets if there is one. The last two tests leave Setup aside: one runs with no
 * client, the other launches the shipped start scene and reads the file its offline client writes.
 */
using System.Text.Json;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Services;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>The attribution manager: start settings, the two tables looked up by name or position, and the purchase list.</summary>
public class AdjustSDKManagerTests
{
    /// <summary>A scene object whose method the revenue table's callback is bound to.</summary>
    public sealed class PurchaseIds : Component
    {
        /// <summary>
        /// Counts the calls, so a value of zero proves that the callback was not consulted.
        /// </summary>
        public int Asked { get; private set; }

        public string NextId() => $"T-{++Asked}";
    }

    private sealed class Setup : IDisposable
    {
        public Setup(Action<AdjustSDKManager>? configure = null)
        {
            Folder = new TempFolder();
            Log = new CapturedLogSink();
            World = new World(new WorldOptions { DataFolder = Folder.Path, LogSinks = [Log] });
            Host = new HeadlessHost(World);
            // Client is set by its property initializer, which runs before the constructor body,
            // so it can be registered here ahead of the manager's creation.
            World.AddSystem(Client);
            Ids = World.CreateObject("Shop").AddComponent<PurchaseIds>();
            var go = World.CreateObject("AdjustSDKManager");
            // Holds back the manager's wake-up until the scope closes. Without it, a manager that
            // starts by itself would read its fields before configure had set them.
            using (World.BeginBuild())
            {
                Manager = go.AddComponent<AdjustSDKManager>();
                configure?.Invoke(Manager);
            }
        }

        public TempFolder Folder { get; }

        public CapturedLogSink Log { get; }

        public World World { get; }

        public HeadlessHost Host { get; }

        public RecordingAttributionClient Client { get; } = new();

        public PurchaseIds Ids { get; }

        public AdjustSDKManager Manager { get; }

        public void Dispose() => Folder.Dispose();
    }

    private static AdjustSDKManager.AdjustRevenueTracker Revenue(string name, string token, double value, string currency) =>
        new() { uniqueIdentifier = name, eventTokenForAndroid = token, purchaseValue = value, currency = currency };

    /// <summary>
    /// Silver takes position 0 and gold position 1, which the tests looking up by number rely on.
    /// </summary>
    private static Action<AdjustSDKManager> SilverThenGold() => m =>
    {
        m.listOfAdjustRevenueTracker.Add(Revenue("SILVER_USER", "silver", 0.99, "GBP"));
        m.listOfAdjustRevenueTracker.Add(Revenue("GOLD_USER", "gold", 2.99, "EUR"));
    };

    [Fact]
    public void A_name_alone_tracks_its_entry_with_the_entry_amount_currency_and_callback_id()
    {
        using var s = new Setup(SilverThenGold());
        s.Manager.listOfAdjustRevenueTracker[1].GetTransactionId.Bind(s.Ids, nameof(PurchaseIds.NextId));

        // Name and position reach the same entry, and the callback is asked anew for each event,
        // hence T-1 and then T-2.
        s.Manager.InvokePreConfigRevenueEvent(AdjustRevenueEventTrack.GOLD_USER);
        s.Manager.InvokePreConfigRevenueEvent(1);

        Assert.Equal(["gold 2.99 EUR [T-1]", "gold 2.99 EUR [T-2]"], s.Client.Texts);
    }

    [Fact]
    public void The_forms_with_values_use_the_given_ones_whatever_the_entry_holds()
    {
        using var s = new Setup(m => m.listOfAdjustRevenueTracker.Add(Revenue("PREMIUM_USER", "prem", 9.99, "JPY")));
        s.Manager.listOfAdjustRevenueTracker[0].GetTransactionId.Bind(s.Ids, nameof(PurchaseIds.NextId));

        s.Manager.InvokePreConfigRevenueEvent(AdjustRevenueEventTrack.PREMIUM_USER, 4.99, "EUR", null);
        s.Manager.InvokePreConfigRevenueEvent(0, 1.5, "USD", "X-9");

        Assert.Equal(["prem 4.99 EUR", "prem 1.5 USD [X-9]"], s.Client.Texts);
        // A null id given by the caller is kept as it is and not replaced by one from the bound
        // callback.
        Assert.Null(s.Client.Events[0].TransactionId);
        Assert.Equal(0, s.Ids.Asked);
    }

    /// <summary>
    /// The test below fills one plain event and two revenue entries, so 1 and 2 are the first
    /// positions past the end of their tables. PREMIUM_USER is a valid name with no entry there.
    /// </summary>
    public static TheoryData<Action<AdjustSDKManager>> NothingTracked => new()
    {
        m => m.InvokePreConfigEvent(-1),
        m => m.InvokePreConfigEvent(1),
        m => m.InvokePreConfigEvent(int.MaxValue),
        m => m.InvokePreConfigRevenueEvent(-1),
        m => m.InvokePreConfigRevenueEvent(2),
        m => m.InvokePreConfigRevenueEvent(2, 1, "USD", "id"),
        m => m.InvokePreConfigRevenueEvent(AdjustRevenueEventTrack.PREMIUM_USER),
        m => m.InvokePreConfigRevenueEvent(AdjustRevenueEventTrack.PREMIUM_USER, 1, "USD", "id"),
    };

    [Theory]
    [MemberData(nameof(NothingTracked))]
    public void Names_not_found_and_positions_outside_a_table_track_nothing_and_ask_no_callback(Action<AdjustSDKManager> call)
    {
        using var s = new Setup(m =>
        {
            m.listOfAdjustEventTracker.Add(new AdjustSDKManager.AdjustEventTracker { uniqueIdentifier = "test_event", eventTokenForAndroid = "evt" });
            SilverThenGold()(m);
        });
        // Every entry gets a callback, so a lookup that wrongly landed on any of them would show
        // up in the count.
        foreach (var entry in s.Manager.listOfAdjustRevenueTracker)
        {
            entry.GetTransactionId.Bind(s.Ids, nameof(PurchaseIds.NextId));
        }

        call(s.Manager);

        Assert.Empty(s.Client.Events);
        Assert.Equal(0, s.Ids.Asked);
        // A failed lookup is silent: it does not even leave a warning.
        Assert.Empty(s.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_first_of_two_entries_with_the_same_name_is_used()
    {
        using var s = new Setup(m =>
        {
            m.listOfAdjustEventTracker.Add(new AdjustSDKManager.AdjustEventTracker { uniqueIdentifier = "test_event", eventTokenForAndroid = "first" });
            m.listOfAdjustEventTracker.Add(new AdjustSDKManager.AdjustEventTracker { uniqueIdentifier = "test_event", eventTokenForAndroid = "second" });
            m.listOfAdjustEventTracker.Add(new AdjustSDKManager.AdjustEventTracker { uniqueIdentifier = "Test_Event", eventTokenForAndroid = "other case" });
        });

        s.Manager.InvokePreConfigEvent(AdjustEventTrack.test_event);
        // Position 2 reaches the third entry directly, without regard to its name.
        s.Manager.InvokePreConfigEvent(2);

        Assert.Equal(["first", "other case"], s.Client.Texts);
    }

    [Fact]
    public void A_value_outside_the_enumeration_is_looked_up_by_its_number()
    {
        // An enum value with no member turns into its digits as text, so 7 is looked up as "7" and
        // finds this entry.
        using var s = new Setup(m => m.listOfAdjustRevenueTracker.Add(Revenue("7", "seven", 7, "USD")));

        s.Manager.InvokePreConfigRevenueEvent((AdjustRevenueEventTrack)7);

        Assert.Equal(["seven 7 USD"], s.Client.Texts);
    }

    [Fact]
    public void A_new_entry_left_at_its_defaults_sends_one_usa_without_an_id()
    {
        // Only the name is set, so token, amount, currency and the unbound callback keep their
        // defaults, and those are what the client receives.
        using var s = new Setup(m => m.listOfAdjustRevenueTracker.Add(new AdjustSDKManager.AdjustRevenueTracker { uniqueIdentifier = "GOLD_USER" }));

        s.Manager.InvokePreConfigRevenueEvent(AdjustRevenueEventTrack.GOLD_USER);

        var e = Assert.Single(s.Client.Events);
        Assert.Equal("{EventToken = Android}", e.EventToken);
        Assert.Equal(1d, e.Revenue);
        Assert.Equal("USA", e.Currency);
        Assert.Null(e.TransactionId);
    }

    [Fact]
    public void A_callback_bound_to_a_missing_method_is_a_scene_mistake_reported_as_one()
    {
        using var s = new Setup(SilverThenGold());
        // Binding to an unknown name is accepted; the exception comes only when the event is
        // invoked.
        s.Manager.listOfAdjustRevenueTracker[0].GetTransactionId.Bind(s.Ids, "NoSuchMethod");

        Assert.Throws<MissingMethodException>(() => s.Manager.InvokePreConfigRevenueEvent(0));
        // The id is asked for before anything is sent, so the failure leaves no half-made event
        // behind.
        Assert.Empty(s.Client.Events);
    }

    [Fact]
    public void Direct_tracking_sends_token_revenue_and_id_as_given()
    {
        using var s = new Setup();

        s.Manager.TrackAdjustEvent("plain");
        s.Manager.TrackRevenue("rev", 0.5, "CHF");
        // Here the id comes before the currency, whereas InvokePreConfigRevenueEvent takes the
        // currency first. Both are strings, so swapping them would still compile.
        s.Manager.TrackRevenueWithDeDuplication("dedup", 3, "T-3", "USD");
        s.Manager.TrackRevenueWithDeDuplication("dedup", 3, null, "USD");

        Assert.Equal(["plain", "rev 0.5 CHF", "dedup 3 USD [T-3]", "dedup 3 USD"], s.Client.Texts);
        // An event without revenue carries null, not zero.
        Assert.Null(s.Client.Events[0].Revenue);
    }

    [Theory]
    [InlineData(AttributionLogLevel.Verbose, false)]
    [InlineData(AttributionLogLevel.Info, false)]
    [InlineData(AttributionLogLevel.Assert, false)]
    [InlineData(AttributionLogLevel.Suppress, true)]
    public void The_start_passes_the_settings_and_allows_suppressing_the_log_only_at_level_seven(AttributionLogLevel level, bool allowSuppress)
    {
        using var s = new Setup(m =>
        {
            m.appTokenForAndroid = "app-1";
            m.logLevel = level;
            m.environment = AttributionEnvironment.Production;
            m.eventBuffering = true;
            m.sendInBackground = true;
            m.launchDeferredDeeplink = false;
            m.startDelay = 1.25f;
        });
        // Manual start is the default, since configure leaves it alone: creating the manager sends
        // nothing until Initialization is called.
        Assert.Empty(s.Client.Starts);

        s.Manager.Initialization();

        var config = Assert.Single(s.Client.Starts);
        Assert.Equal("app-1", config.AppToken);
        Assert.Equal(allowSuppress, config.AllowSuppressLogLevel);
        Assert.Equal(level, config.LogLevel);
        Assert.Equal(AttributionEnvironment.Production, config.Environment);
        Assert.True(config.EventBuffering);
        Assert.True(config.SendInBackground);
        Assert.False(config.LaunchDeferredDeeplink);
        // 1.25 has an exact binary form, so the float setting equals the double without a
        // tolerance.
        Assert.Equal(1.25, config.DelayStart);
    }

    [Fact]
    public void Without_manual_start_the_client_starts_on_creation_with_the_token_copied_then_and_again_on_each_call()
    {
        using var s = new Setup(m =>
        {
            m.startManually = false;
            m.appTokenForAndroid = "at-creation";
        });
        // Comes too late to matter: the token was copied when the manager woke, so both the
        // automatic start and the later call use the earlier one.
        s.Manager.appTokenForAndroid = "changed later";

        s.Manager.StartAdjust();

        Assert.Equal(["at-creation", "at-creation"], s.Client.Starts.Select(c => c.AppToken));
    }

    [Fact]
    public void Removing_a_purchase_record_renumbers_the_ones_after_it()
    {
        using var s = new Setup();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            s.Manager.AddPurchaseToActiveList(false, name, $"T-{name}", "USD", 1);
        }

        // With four records the valid ids are 0 to 3, so 4 and -1 are ignored and the list stays
        // whole.
        s.Manager.RemovePurchaseEventFromActiveList(4);
        s.Manager.RemovePurchaseEventFromActiveList(-1);
        Assert.Equal([0, 1, 2, 3], s.Manager.ActivePurchaseIds);

        // Ids are positions, not lasting keys: once b is gone, c moves from 2 to 1 and d from 3 to
        // 2, so an id kept from before a removal may name another purchase.
        s.Manager.RemovePurchaseEventFromActiveList(1);
        Assert.Equal([0, 1, 2], s.Manager.ActivePurchaseIds);
        Assert.Equal(["a", "c", "d"], Enumerable.Range(0, 3).Select(s.Manager.ActivePurchaseName));
    }

    [Fact]
    public void A_second_manager_removes_its_object_and_the_first_stays_the_instance()
    {
        using var s = new Setup();
        var second = s.World.CreateObject("AdjustSDKManager (2)");
        second.AddComponent<AdjustSDKManager>();

        // The removal is looked for after a frame has run, not directly after the component is
        // added.
        s.Host.RunFrame();

        Assert.False(second.IsAlive());
        Assert.Same(s.Manager, AdjustSDKManager.Find(s.World));
        Assert.True(s.Manager.GameObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Without_a_client_tracking_warns_and_goes_on()
    {
        var log = new CapturedLogSink();
        // No client is registered in this world, so the two calls below give one warning each
        // instead of an exception.
        using var world = new World(new WorldOptions { LogSinks = [log] });
        var manager = world.CreateObject("AdjustSDKManager").AddComponent<AdjustSDKManager>();

        manager.StartAdjust();
        manager.TrackAdjustEvent("x");

        Assert.Equal(2, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_shipped_start_scene_starts_the_offline_client_with_its_configuration()
    {
        using var folder = new TempFolder();
        new GameTestWorld(folder.Path).LaunchStartScene();

        // The offline client writes one JSON document per line, and the launch must leave exactly
        // one: the start record.
        var line = Assert.Single(File.ReadAllLines(folder.File(OfflineAttribution.DefaultFileName)));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("start", doc.RootElement.GetProperty("kind").GetString());
        Assert.Equal(StartSceneBuilder.AttributionAppToken, doc.RootElement.GetProperty("config").GetProperty("appToken").GetString());
    }
}
