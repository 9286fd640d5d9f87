using PowerRace.Desktop.Headless;
using PowerRace.Desktop.Replay;
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// The game in its window: the world with the game's scenes, starting at the start scene. With
/// <c>--autoplay</c> the automatic player plays (and, with <c>--levels N</c>, the window closes after N levels);
/// a render benchmark has it tap into level 1 and stay there, or, for an empty window, loads no scene at all. <c>--record FILE</c> records the game as it plays.
/// Warnings and errors go to standard error, every log line to the log file in the data folder.
/// </summary>
internal static class WindowMode
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        using var session = GameSession.Open(options, error);
        if (session is null)
        {
            return WindowRunner.ExitFailed;
        }

        var world = session.World;
        world.AddSystem(new RaylibClipboard());
        if (options.Autoplay && options.Mode == GameMode.Smash)
        {
            world.AddSystem(new SmashAutoPlayer());
        }
        else if (options.Autoplay)
        {
            world.AddSystem(new AutoPlayer { Policy = options.Policy });
        }
        else if (options.BenchmarkRenderSeconds is not null && !options.BenchmarkEmptyWindow)
        {
            // The benchmark's player taps into level 1 and never presses next.
            world.AddSystem(new AutoPlayer { NextLevelDelay = double.PositiveInfinity });
        }

        using var recorder = options.RecordPath is { } recordPath ? RecordingFile.Open(world, recordPath, options.Seed, options.Mode, error) : null;
        if (options.RecordPath is not null && recorder is null)
        {
            return DesktopCommandLine.BadUsageExitCode;
        }

        // Levels (or smash runs) end in the window as they do headless: the automatic player's go to standard output, and into the recording.
        var levels = new EndedLines(world, options.Mode);
        var levelsPlayed = 0;
        if (!(options.BenchmarkRenderSeconds is not null && options.BenchmarkEmptyWindow))
        {
            // The empty window's benchmark loads no scene: only clearing and showing the window is measured.
            world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        }

        return WindowRunner.Run(world, new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            BenchmarkSeconds = options.BenchmarkRenderSeconds,
            Mute = options.Mute,
            Msaa = options.Msaa,

            // A screenshot steps the game as the headless host does, so the same seed shows the same moment.
            FixedFrameTime = options.ScreenshotPath is not null ? HeadlessHost.DefaultFrameTime : null,
            AfterFrame = (_, _) =>
            {
                recorder?.AfterFrame();
                if (levels.AfterFrame() is not { } line)
                {
                    return;
                }

                if (options.Autoplay)
                {
                    output.WriteLine(line);
                    output.Flush();
                }

                recorder?.LevelEnded(line);
                levelsPlayed++;
            },
            CloseWhen = options.Autoplay && options.LevelsGiven ? _ => levelsPlayed >= options.Levels : null,
            Output = output,
            Error = error,
        });
    }
}
