using PowerRace.Game.Autoplay;

namespace PowerRace.Desktop;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record DesktopOptions
{
    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>What the automatic player plays: the race (the level cycle) or the smash run.</summary>
    public GameMode Mode { get; init; } = GameMode.Race;

    /// <summary>Levels the automatic player plays.</summary>
    public int Levels { get; init; } = DesktopCommandLine.DefaultLevels;

    public ulong Seed { get; init; } = DesktopCommandLine.DefaultSeed;

    /// <summary>How the automatic player picks its powers.</summary>
    public AutoplayPolicy Policy { get; init; } = AutoplayPolicy.Fitting;

    /// <summary>Where settings, logs and the event outbox live.</summary>
    public string DataDir { get; init; } = DesktopCommandLine.DefaultDataDir();

    /// <summary>The PNG to save from the window, or null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds before the screenshot.</summary>
    public double ScreenshotAfterSeconds { get; init; } = DesktopCommandLine.DefaultScreenshotAfter;

    /// <summary>Seconds of frames the render benchmark measures, or null for no benchmark.</summary>
    public double? BenchmarkRenderSeconds { get; init; }

    /// <summary>Whether the render benchmark measures an empty window instead of level 1.</summary>
    public bool BenchmarkEmptyWindow { get; init; }

    /// <summary>Start the window with the sound off.</summary>
    public bool Mute { get; init; }

    public Window.Host.MsaaMode Msaa { get; init; } = Window.Host.MsaaMode.Auto;

    /// <summary>Whether --levels was given (the window then closes after that many levels).</summary>
    public bool LevelsGiven { get; init; }

    /// <summary>The recording to write as the game plays, or null for none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording to play back, or null to play.</summary>
    public string? ReplayPath { get; init; }
}
