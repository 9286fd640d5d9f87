namespace PowerRace.Desktop;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record DesktopOptions
{
    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Levels the automatic player plays.</summary>
    public int Levels { get; init; } = DesktopCommandLine.DefaultLevels;

    public ulong Seed { get; init; } = DesktopCommandLine.DefaultSeed;

    /// <summary>Where settings, logs and the event outbox live.</summary>
    public string DataDir { get; init; } = DesktopCommandLine.DefaultDataDir();

    // Window options (screenshot file, game seconds before it) join here with the window.
}
