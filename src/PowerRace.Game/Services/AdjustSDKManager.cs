using PowerRace.Game.Singletons;
using PowerRace.Platform;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Services;

/// <summary>
/// The game's wrapper around the attribution service's client: starts it with the settings chosen for the
/// scene and reports plain and revenue events, by token or through two tables of pre-configured events that
/// callers address by name or position. It also keeps a list of active purchase records whose ids stay equal
/// to their positions. One manager lives from the start scene to the end of the run.
/// </summary>
public sealed class AdjustSDKManager : Component
{
    public string? appTokenForAndroid;
    public bool startManually = true;
    public AttributionLogLevel logLevel = AttributionLogLevel.Verbose;
    public AttributionEnvironment environment = AttributionEnvironment.Sandbox;
    public bool eventBuffering;
    public bool sendInBackground;
    public bool launchDeferredDeeplink = true;
    public float startDelay;
    public List<AdjustEventTracker> listOfAdjustEventTracker = [];
    public List<AdjustRevenueTracker> listOfAdjustRevenueTracker = [];

    private string? appToken;
    private List<PurchasedItemInfo> m_ListOfActivePurchasedItemEvent = [];

    /// <summary>The one live manager; empty until the first one is created. Never cleared.</summary>
    public static AdjustSDKManager? Instance => WorldSingleton<AdjustSDKManager>.Current;

    /// <summary>The live manager of <paramref name="world"/>, or null when that world has none.</summary>
    public static AdjustSDKManager? Find(World world) => WorldSingleton<AdjustSDKManager>.Find(world);

    /// <summary>How many active purchase records there are.</summary>
    public int ActivePurchaseCount => m_ListOfActivePurchasedItemEvent.Count;

    /// <summary>The ids of the active purchase records, in list order.</summary>
    public IEnumerable<int> ActivePurchaseIds => m_ListOfActivePurchasedItemEvent.Select(p => p.eventId);

    protected override void Awake()
    {
        appToken = appTokenForAndroid;
        if (WorldSingleton<AdjustSDKManager>.Register(this))
        {
            World.DontDestroyOnLoad(GameObject);
        }

        m_ListOfActivePurchasedItemEvent = [];
        if (!startManually)
        {
            StartAdjust();
        }
    }

    public void Initialization() => StartAdjust();

    public void StartAdjust()
    {
        var config = new AttributionConfig(appToken, environment, allowSuppressLogLevel: logLevel == AttributionLogLevel.Suppress)
        {
            LogLevel = logLevel,
            SendInBackground = sendInBackground,
            EventBuffering = eventBuffering,
            LaunchDeferredDeeplink = launchDeferredDeeplink,
            DelayStart = startDelay,
        };
        Client("the start")?.Start(config);
    }

    public void TrackAdjustEvent(string? t_EventToken) => Track(new AttributionEvent(t_EventToken));

    public void TrackRevenue(string? t_EventToken, double t_Amount, string? t_Currency)
    {
        var e = new AttributionEvent(t_EventToken);
        e.SetRevenue(t_Amount, t_Currency);
        Track(e);
    }

    public void TrackRevenueWithDeDuplication(string? t_EventToken, double t_Amount, string? t_TransactionID, string? t_Currency)
    {
        var e = new AttributionEvent(t_EventToken);
        e.SetRevenue(t_Amount, t_Currency);
        e.TransactionId = t_TransactionID;
        Track(e);
    }

    public void InvokePreConfigEvent(AdjustEventTrack t_EventUniqueIdentifier) =>
        InvokePreConfigEvent(GetPreConfigEventIndexFromUniqueIdentifier(t_EventUniqueIdentifier.ToString()));

    public void InvokePreConfigEvent(int t_EventIndex)
    {
        if (IsValidPreConfigEvent(t_EventIndex))
        {
            TrackAdjustEvent(listOfAdjustEventTracker[t_EventIndex].eventTokenForAndroid);
        }
    }

    public void InvokePreConfigRevenueEvent(AdjustRevenueEventTrack t_RevenueEventUniqueIdentifier) =>
        InvokePreConfigRevenueEvent(GetPreConfigRevenueEventIndexFromUniqueIdentifier(t_RevenueEventUniqueIdentifier.ToString()));

    public void InvokePreConfigRevenueEvent(AdjustRevenueEventTrack t_RevenueEventUniqueIdentifier, double t_PurchaseValue, string? t_Currency, string? t_TransactionId) =>
        InvokePreConfigRevenueEvent(GetPreConfigRevenueEventIndexFromUniqueIdentifier(t_RevenueEventUniqueIdentifier.ToString()), t_PurchaseValue, t_Currency, t_TransactionId);

    public void InvokePreConfigRevenueEvent(int t_RevenueEventIndex)
    {
        if (!IsValidPreConfigRevenueEvent(t_RevenueEventIndex))
        {
            return;
        }

        // The callback is asked only now that the entry is known to exist.
        var entry = listOfAdjustRevenueTracker[t_RevenueEventIndex];
        InvokePreConfigRevenueEvent(t_RevenueEventIndex, entry.purchaseValue, entry.currency, entry.GetTransactionId?.Invoke());
    }

    public void InvokePreConfigRevenueEvent(int t_RevenueEventIndex, double t_PurchaseValue, string? t_Currency, string? t_TransactionId)
    {
        if (IsValidPreConfigRevenueEvent(t_RevenueEventIndex))
        {
            TrackRevenueWithDeDuplication(listOfAdjustRevenueTracker[t_RevenueEventIndex].eventTokenForAndroid, t_PurchaseValue, t_TransactionId, t_Currency);
        }
    }

    public void RemovePurchaseEventFromActiveList(int t_EventId)
    {
        if (!IsValidPurchaseEventId(t_EventId))
        {
            return;
        }

        for (var i = t_EventId + 1; i < m_ListOfActivePurchasedItemEvent.Count; i++)
        {
            m_ListOfActivePurchasedItemEvent[i].eventId--;
        }

        m_ListOfActivePurchasedItemEvent.RemoveAt(t_EventId);
        m_ListOfActivePurchasedItemEvent.TrimExcess();
    }

    /// <summary>
    /// Adds an active purchase record at the end of the list, its id its position, and returns the id. Nothing
    /// in the game buys yet; a purchase flow adds its records here so that their ids stay their positions.
    /// </summary>
    public int AddPurchaseToActiveList(bool isSandboxTesting, string name, string uniqueTransactionId, string currency, double purchaseValue,
        Action<int>? onEventCycleComplete = null, Action? onPurchasedSuccessful = null, Action? onPurchasedFailed = null, Action<string>? onPassingLogEvent = null)
    {
        var id = m_ListOfActivePurchasedItemEvent.Count;
        m_ListOfActivePurchasedItemEvent.Add(new PurchasedItemInfo(id, isSandboxTesting, name, uniqueTransactionId, currency, purchaseValue,
            onEventCycleComplete, onPurchasedSuccessful, onPurchasedFailed, onPassingLogEvent));
        return id;
    }

    /// <summary>The name of the active purchase record at <paramref name="eventId"/>, or null when there is none.</summary>
    public string? ActivePurchaseName(int eventId) => IsValidPurchaseEventId(eventId) ? m_ListOfActivePurchasedItemEvent[eventId].name : null;

    private bool IsValidPreConfigEvent(int t_PreConfigEventIndex) =>
        t_PreConfigEventIndex >= 0 && t_PreConfigEventIndex < listOfAdjustEventTracker.Count;

    private bool IsValidPreConfigRevenueEvent(int t_PreConfigRevenueEventIndex) =>
        t_PreConfigRevenueEventIndex >= 0 && t_PreConfigRevenueEventIndex < listOfAdjustRevenueTracker.Count;

    private bool IsValidPurchaseEventId(int t_EventId) =>
        t_EventId >= 0 && t_EventId < m_ListOfActivePurchasedItemEvent.Count;

    private int GetPreConfigEventIndexFromUniqueIdentifier(string t_UniqueIdentifierForEvent) =>
        listOfAdjustEventTracker.FindIndex(e => string.Equals(e.uniqueIdentifier, t_UniqueIdentifierForEvent, StringComparison.Ordinal));

    private int GetPreConfigRevenueEventIndexFromUniqueIdentifier(string t_UniqueIdentifierForRevenueEvent) =>
        listOfAdjustRevenueTracker.FindIndex(e => string.Equals(e.uniqueIdentifier, t_UniqueIdentifierForRevenueEvent, StringComparison.Ordinal));

    private void Track(AttributionEvent e) => Client($"event {e}")?.TrackEvent(e);

    private IAttributionClient? Client(string what)
    {
        if (World.GetSystem<IAttributionClient>() is { } client)
        {
            return client;
        }

        Debug.LogWarning($"No attribution client in this world; {what} was not sent.", this);
        return null;
    }

    /// <summary>A pre-configured plain event, looked up by <see cref="uniqueIdentifier"/>.</summary>
    [Serializable]
    public sealed class AdjustEventTracker
    {
        public string uniqueIdentifier = string.Empty;
        public string eventTokenForAndroid = "{EventToken = Android}";
    }

    /// <summary>A pre-configured revenue event with the amount, currency and transaction id used when the caller gives none.</summary>
    [Serializable]
    public sealed class AdjustRevenueTracker
    {
        public string uniqueIdentifier = string.Empty;
        public string eventTokenForAndroid = "{EventToken = Android}";
        public string currency = "USA";
        public double purchaseValue = 1;
        public TransactionId GetTransactionId = new();
    }

    /// <summary>A callback bound in the scene to a method that takes nothing and returns the transaction id.</summary>
    [Serializable]
    public sealed class TransactionId : ValueCallback<string>
    {
    }

    private sealed class PurchasedItemInfo(
        int eventId,
        bool isSandboxTesting,
        string name,
        string uniqueTransactionId,
        string currency,
        double purchaseValue,
        Action<int>? onEventCycleComplete,
        Action? onPurchasedSuccessful,
        Action? onPurchasedFailed,
        Action<string>? onPassingLogEvent)
    {
        public int eventId = eventId;
        public readonly bool isSandboxTesting = isSandboxTesting;
        public readonly string name = name;
        public readonly string uniqueTransactionId = uniqueTransactionId;
        public readonly string currency = currency;
        public readonly double purchaseValue = purchaseValue;
        public readonly Action<int>? OnEventCycleComplete = onEventCycleComplete;
        public readonly Action? OnPurchasedSuccessful = onPurchasedSuccessful;
        public readonly Action? OnPurchasedFailed = onPurchasedFailed;
        public readonly Action<string>? OnPassingLogEvent = onPassingLogEvent;
    }
}
