using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform;

namespace PowerRace.Desktop.Window.Host;

/// <summary>How <see cref="WindowRunner"/> runs a world in a window, and when it stops by itself.</summary>
internal sealed record WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "PowerRace";

    /// <summary>Save a PNG of the window here once <see cref="ScreenshotAfterSeconds"/> of game time have passed, then close.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds before the screenshot is taken.</summary>
    public double ScreenshotAfterSeconds { get; init; }

    /// <summary>Measure this many wall-clock seconds of frames (after a warm-up), print the figures and close.</summary>
    public double? BenchmarkSeconds { get; init; }

    /// <summary>Frames to let pass after the last scene load before a benchmark starts measuring (uploads, batching).</summary>
    public int BenchmarkWarmupFrames { get; init; } = 90;

    /// <summary>
    /// Frame-rate cap while playing where vsync does not hold the frames to the display (0: uncapped). Playing waits
    /// for the display's refresh; screenshots and benchmarks always run uncapped.
    /// </summary>
    public int TargetFps { get; init; } = 120;

    /// <summary>Multisampling: by the renderer, or forced on or off.</summary>
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;

    /// <summary>Start with the sound off (M turns it on); otherwise the choice remembered from the last launch.</summary>
    public bool Mute { get; init; }

    /// <summary>Open the sound device (off for tests that run many windows).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Step the world by this many seconds every frame instead of the real frame time (repeatable runs).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>When set, the screenshot is taken on the first frame this holds for, instead of after <see cref="ScreenshotAfterSeconds"/>.</summary>
    public Func<World, bool>? ScreenshotWhen { get; init; }

    /// <summary>Hears what each frame drew, once it is shown (diagnostics).</summary>
    public Action<World, RenderStats>? AfterFrame { get; init; }

    /// <summary>
    /// Steps the world from a replay instead of the window's own input and clock: before each frame it queues the
    /// frame's input and gives its frame time, or null when there is no more (the window closes).
    /// </summary>
    public Func<World, float?>? FrameFeed { get; init; }

    /// <summary>Closes the window after the first frame this holds for (an unattended run that has played its levels).</summary>
    public Func<World, bool>? CloseWhen { get; init; }

    /// <summary>Merge still scenery into batches (off only to compare).</summary>
    public bool Batching { get; init; } = true;

    /// <summary>Where the benchmark figures go.</summary>
    public TextWriter Output { get; init; } = Console.Out;

    /// <summary>Where problems that stop the window go.</summary>
    public TextWriter Error { get; init; } = Console.Error;
}
