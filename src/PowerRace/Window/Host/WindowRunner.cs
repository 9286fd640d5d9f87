using System.Diagnostics;
using System.Globalization;
using PowerRace.Desktop.Window.Audio;
using PowerRace.Desktop.Window.Capture;
using PowerRace.Game.Audio;
using PowerRace.Desktop.Window.Rendering;
using Raylib_cs;
using PowerRace.Platform;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Opens the window and runs a world in it until the window is closed, or, unattended, until the
/// screenshot is saved or the benchmark is done. The world comes ready: scenes registered and the first
/// one asked for. Exit code 0, or 1 when there is no display or the window or screenshot fails.
/// </summary>
internal static class WindowRunner
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    public static int Run(World world, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            options.Error.WriteLine($"PowerRace: a window of {options.Width}x{options.Height} cannot be opened.");
            return ExitFailed;
        }

        // Without an X server, or with one that offers no OpenGL, the window library crashes the whole
        // process, so ask first.
        if (DisplayCheck.Problem() is { } problem)
        {
            options.Error.WriteLine($"PowerRace: cannot open the window: {problem}");
            return ExitFailed;
        }

        try
        {
            return RunWindow(world, options);
        }
        catch (DllNotFoundException e)
        {
            options.Error.WriteLine($"PowerRace: the graphics library could not be loaded: {e.Message}");
            return ExitFailed;
        }
    }

    private static int RunWindow(World world, WindowOptions options)
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var unattended = options.ScreenshotPath is not null || options.BenchmarkSeconds is not null || options.FrameFeed is not null;
        if (!OpenWindow(world, options, unattended))
        {
            // No CloseWindow here: it unloads the default font through OpenGL, and with no context made
            // (an X server without GLX, a visual GLFW cannot use) that call jumps to null and kills the process.
            options.Error.WriteLine("PowerRace: the window could not be opened (no OpenGL 3.3 context: does the X server offer GLX?).");
            return ExitFailed;
        }

        // Esc pauses; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(unattended ? 0 : Math.Max(0, options.TargetFps));

        var preferences = new DesktopPreferences(world.Settings);
        using var sound = options.Sound ? RaylibSoundCues.Open(SoundCues.All, world.Debug) : null;
        var silentBefore = world.Sound;
        if (sound is not null)
        {
            world.Sound = sound;
        }

        world.Sound.Muted = options.Mute || preferences.Muted;
        var renderer = new RaylibRenderer { Batching = options.Batching };
        try
        {
            if (!renderer.ShadersValid)
            {
                world.Debug.LogWarning("A surface shader did not compile; raylib's plain shader draws instead.", "renderer");
            }

            var host = new DesktopHost(world, renderer, unattended ? null : preferences);
            if (!unattended && preferences.Fullscreen)
            {
                host.ToggleFullscreen();
            }

            return Loop(world, host, renderer, options);
        }
        finally
        {
            // GPU objects first: unloading them after the window has closed crashes.
            world.Sound = silentBefore;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window: resizable, waiting for the display's refresh when a person plays, and multisampled where
    /// the renderer is a graphics card. The renderer is only known once a window is open, so with multisampling
    /// left to it the window opens plain and, on a graphics card, opens again multisampled.
    /// </summary>
    private static bool OpenWindow(World world, WindowOptions options, bool unattended)
    {
        var flags = ConfigFlags.ResizableWindow | (unattended ? 0 : ConfigFlags.VSyncHint);
        var msaa = options.Msaa == MsaaMode.On;
        Raylib.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        var name = GlRenderer.Name();
        if (options.Msaa == MsaaMode.Auto && !GlRenderer.IsSoftware(name))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            msaa = true;
        }

        world.Debug.Log($"Renderer {name ?? "unknown"}: multisampling {(msaa ? "on" : "off")}.", "renderer");
        return Raylib.IsWindowReady();
    }

    private static int Loop(World world, DesktopHost host, RaylibRenderer renderer, WindowOptions options)
    {
        int? exitCode = null;
        if (options.ScreenshotPath is { } shotPath)
        {
            host.AfterDraw = w =>
            {
                var due = options.ScreenshotWhen?.Invoke(w) ?? w.Time.PreciseTime >= options.ScreenshotAfterSeconds;
                if (exitCode is null && due)
                {
                    exitCode = SaveScreenshot(shotPath, options) ? ExitOk : ExitFailed;
                }
            };
        }

        var benchmark = options.BenchmarkSeconds is { } seconds ? new BenchmarkRun(seconds, options.BenchmarkWarmupFrames) : null;
        var lastFrameEnd = Stopwatch.GetTimestamp();
        while (exitCode is null && !Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            host.UpdateScreenSize();
            float frameTime;
            if (options.FrameFeed is { } feed)
            {
                if (feed(world) is not { } fed)
                {
                    break;
                }

                frameTime = fed;
            }
            else
            {
                host.FeedInput();
                frameTime = options.FixedFrameTime ?? Raylib.GetFrameTime();
            }

            host.RunFrame(frameTime);
            options.AfterFrame?.Invoke(world, renderer.Stats);

            var now = Stopwatch.GetTimestamp();
            var frameSeconds = Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalSeconds;
            lastFrameEnd = now;
            if (benchmark is not null && benchmark.AfterFrame(world.Scenes.LoadCount, frameSeconds, host.LastDrawSeconds, host.LastDrawAllocatedBytes))
            {
                var scene = world.Scenes.ActiveSceneName is { Length: > 0 } name ? name : BenchmarkReport.NoScene;
                var report = BenchmarkReport.From(scene, (int)host.ScreenSize.X, (int)host.ScreenSize.Y,
                    benchmark.Frames, benchmark.SubmitSeconds, benchmark.DrawAllocatedBytes, renderer.Stats);
                options.Output.WriteLine(report.ToJsonLine());
                options.Output.Flush();
                exitCode = ExitOk;
            }

            if (exitCode is null && options.CloseWhen?.Invoke(world) == true)
            {
                exitCode = ExitOk;
            }
        }

        if (exitCode is null && options.ScreenshotPath is not null)
        {
            options.Error.WriteLine("PowerRace: the window closed before the screenshot was taken.");
            return ExitFailed;
        }

        return exitCode ?? ExitOk;
    }

    private static bool SaveScreenshot(string path, WindowOptions options)
    {
        if (ScreenshotWriter.TrySave(path, out var error))
        {
            options.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"PowerRace: screenshot saved to {Path.GetFullPath(path)}"));
            return true;
        }

        options.Error.WriteLine($"PowerRace: the screenshot failed: {error}");
        return false;
    }
}
