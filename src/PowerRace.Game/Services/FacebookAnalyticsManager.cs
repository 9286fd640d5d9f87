using PowerRace.Game.Singletons;
using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace com.brackenmoor.SDK;

/// <summary>
/// Reports the player's progress through the levels as app events of the social network. It holds no state
/// beyond the singleton: each operation turns its argument into one event and hands it to the world's
/// app-event client at once. The one manager lives from the start scene to the end of the run.
/// </summary>
public sealed class FacebookAnalyticsManager : Component
{
    public const string LevelStartEvent = "Level Start";
    public const string LevelAchievedEvent = "Level Achieved";
    public const string LevelFailedEvent = "Level Failed";
    public const string RewardedVideoAdPrefix = "RewardedVideoAd_";

    /// <summary>The one live manager; empty until the first one is created. Never cleared.</summary>
    public static FacebookAnalyticsManager? Instance => WorldSingleton<FacebookAnalyticsManager>.Current;

    /// <summary>The live manager of <paramref name="world"/>, or null when that world has none.</summary>
    public static FacebookAnalyticsManager? Find(World world) => WorldSingleton<FacebookAnalyticsManager>.Find(world);

    protected override void Awake()
    {
        if (!WorldSingleton<FacebookAnalyticsManager>.Register(this))
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
    }

    public void FBALevelStart(int t_CurrentLevel) => Send(LevelStartEvent, t_CurrentLevel);

    public void FBALevelComplete(int t_CurrentLevel) => Send(LevelAchievedEvent, t_CurrentLevel);

    public void FBALevelFailed(int t_CurrentLevel) => Send(LevelFailedEvent, t_CurrentLevel);

    public void FBRewardedVideoAd(string? t_AdType) => Send(RewardedVideoAdPrefix + (t_AdType ?? string.Empty), 1f);

    private void Send(string eventName, float valueToSum)
    {
        if (World.GetSystem<IAppEvents>() is not { } client)
        {
            Debug.LogWarning($"No app-event client in this world; '{eventName}' was not sent.", this);
            return;
        }

        client.LogAppEvent(eventName, valueToSum, parameters: null);
    }
}
