using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// The game in its window: the world with the game's scenes, starting at the start scene. With
/// <c>--autoplay</c> the automatic player plays; a render benchmark has it tap into level 1 and stay there.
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
        else if (options.BenchmarkRenderSeconds is not null)
        {
            // The benchmark's player taps into level 1 and never presses next.
            world.AddSystem(new AutoPlayer { NextLevelDelay = double.PositiveInfinity });
        }

        world.Scenes.LoadScene(GameScenes.StartSceneIndex);
        return WindowRunner.Run(world, new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            BenchmarkSeconds = options.BenchmarkRenderSeconds,
            Mute = options.Mute,
            Msaa = options.Msaa,

            // A screenshot steps the game as the headless host does, so the same seed shows the same moment.
            FixedFrameTime = options.ScreenshotPath is not null ? HeadlessHost.DefaultFrameTime : null,
            Output = output,
            Error = error,
        });
    }
}
