using PowerRace.Platform;

namespace com.brackenmoor.SDK;

/// <summary>
/// How the level flow and the heroes report a level's start, completion or failure. When the world has no
/// analytics manager (a level scene run without the start scene), the event is skipped with a warning and the
/// caller carries on with its own work.
/// </summary>
public static class LevelEvents
{
    public static void ReportStart(Component caller, int level) =>
        Report(caller, level, FacebookAnalyticsManager.LevelStartEvent, static (m, n) => m.FBALevelStart(n));

    public static void ReportComplete(Component caller, int level) =>
        Report(caller, level, FacebookAnalyticsManager.LevelAchievedEvent, static (m, n) => m.FBALevelComplete(n));

    public static void ReportFailed(Component caller, int level) =>
        Report(caller, level, FacebookAnalyticsManager.LevelFailedEvent, static (m, n) => m.FBALevelFailed(n));

    private static void Report(Component caller, int level, string eventName, Action<FacebookAnalyticsManager, int> send)
    {
        ArgumentNullException.ThrowIfNull(caller);
        if (FacebookAnalyticsManager.Find(caller.World) is not { } manager)
        {
            caller.Debug.LogWarning($"No FacebookAnalyticsManager: '{eventName}' for level {level} was skipped.", caller);
            return;
        }

        send(manager, level);
    }
}
