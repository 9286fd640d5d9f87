namespace PowerRace.Platform.Services;

/// <summary>Where the attribution service files what it is sent: its test area or the live one.</summary>
public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}
