namespace PowerRace.Platform.Services;

/// <summary>How much the attribution client writes to the log; <see cref="Suppress"/> writes nothing.</summary>
public enum AttributionLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}
