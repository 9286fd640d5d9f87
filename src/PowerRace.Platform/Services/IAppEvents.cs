namespace PowerRace.Platform.Services;

/// <summary>
/// The app-event side of the social network's client SDK. A world has at most one, added as a system
/// (<see cref="World.AddSystem"/>) so that any component can find it with <c>World.GetSystem&lt;IAppEvents&gt;()</c>.
/// Logging returns nothing: what becomes of an event is the client's affair, never an exception in the game.
/// </summary>
public interface IAppEvents : IFrameSystem
{
    /// <summary>Whether <see cref="Initialize"/> has run; events logged before it are held until then.</summary>
    bool IsInitialized { get; }

    /// <summary>Readies the client to deliver events. Calling it again does nothing.</summary>
    void Initialize();

    /// <summary>Logs one app event: its name, an optional value to sum and optional parameters (absent is not the same as empty).</summary>
    void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}
