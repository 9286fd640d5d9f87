namespace PowerRace.Platform.Services;

/// <summary>
/// What the attribution client starts with: the app token, the environment and whether the log may be
/// silenced altogether, then the switches set one by one.
/// </summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string? appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    /// <summary>The app's token with the service; absent when the game was set up without one.</summary>
    public string? AppToken { get; }

    public AttributionEnvironment Environment { get; }

    /// <summary>Without it, <see cref="AttributionLogLevel.Suppress"/> counts as <see cref="AttributionLogLevel.Assert"/>.</summary>
    public bool AllowSuppressLogLevel { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }

    public bool EventBuffering { get; set; }

    public bool LaunchDeferredDeeplink { get; set; } = true;

    /// <summary>Seconds the client waits after the start before sending anything.</summary>
    public double DelayStart { get; set; }

    /// <summary>The level the client really logs at.</summary>
    public AttributionLogLevel EffectiveLogLevel =>
        LogLevel == AttributionLogLevel.Suppress && !AllowSuppressLogLevel ? AttributionLogLevel.Assert : LogLevel;
}
