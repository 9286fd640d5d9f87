using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PowerRace.Desktop.Headless;
using PowerRace.Desktop.Window.Host;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// <c>--replay FILE</c>: builds the world the recording started from (its seed, screen, stored level, best smash time and a stand-in of the profile logged in, in a
/// data folder of its own that is deleted afterwards, so the player's settings and outbox are left alone) and
/// feeds it the recording: in the window at the recording's own pace, with <c>--headless</c> as fast as it can.
/// Level lines go to standard output as the levels end. Exit 0 when every state hash and level line matches,
/// <see cref="ExitDiffers"/> when one does not, 2 for a file that cannot be replayed.
/// </summary>
internal static class ReplayMode
{
    public const int ExitDiffers = 3;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        var path = options.ReplayPath ?? throw new ArgumentException("No recording to replay.", nameof(options));
        Recording recording;
        try
        {
            recording = RecordingReader.Read(path);
        }
        catch (RecordingException e)
        {
            error.WriteLine($"PowerRace: cannot replay '{Path.GetFullPath(path)}': {e.Message}.");
            return DesktopCommandLine.BadUsageExitCode;
        }

        var shown = recording.Path;
        var header = recording.Header;
        if (header.GameVersion != RecordingFormat.GameVersion)
        {
            error.WriteLine($"PowerRace: warning: '{shown}' was recorded by PowerRace {header.GameVersion} and this is {RecordingFormat.GameVersion}; it may play differently.");
        }

        if (recording.CutLine is { } cut)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"PowerRace: '{shown}' ends in a line cut short (line {cut}; the game did not close normally): replaying to its last whole frame, {recording.Frames}."));
        }
        else if (!recording.Ended)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"PowerRace: '{shown}' has no end record (the game did not close normally): replaying its {recording.Frames} frames."));
        }

        using var world = new World(new WorldOptions
        {
            Seed = header.Seed,
            LogSinks = [new RepeatCollapsingLogSink(new TextWriterLogSink(error, LogLevel.Warning))],
        });
        try
        {
            GameScenes.Register(world);
        }
        catch (LevelDataException e)
        {
            error.WriteLine($"PowerRace: a level file cannot be used: {e.Message}");
            return 1;
        }

        if (header.StoredLevel is { } level)
        {
            world.Settings.SetInt(GameManager.LevelKey, level);
        }

        if (header.SmashBest is { } best)
        {
            world.Settings.SetString(SmashRun.BestKey, best.ToString("R", CultureInfo.InvariantCulture));
        }

        try
        {
            header.Profile?.LogIn(world);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"PowerRace: the replay's own data folder '{world.DataFolder}' cannot be used: {e.Message}");
            return 1;
        }

        var screen = header.Screen;
        var headless = new HeadlessHost(world);
        var replayer = new Replayer(recording, world, s => screen = s)
        {
            LevelLine = line =>
            {
                output.WriteLine(line);
                output.Flush();
            },
        };

        // Where the automatic player and the offline event client stand in a recorded world.
        world.AddSystem(replayer.Hand);
        world.AddSystem(OfflineAppEvents.InFolder(world));
        world.Scenes.LoadScene(GameScenes.StartSceneIndex);

        if (options.Headless)
        {
            while (replayer.NextFrame() is { } dt)
            {
                headless.ScreenSize = screen;
                headless.RunFrame(dt);
                replayer.AfterFrame();
            }
        }
        else
        {
            var code = RunInWindow(world, replayer, recording, () => screen, output, error);
            if (code != WindowRunner.ExitOk)
            {
                return code;
            }
        }

        return Verdict(recording, replayer, error);
    }

    private static int RunInWindow(World world, Replayer replayer, Recording recording, Func<Vector2> screen, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        return WindowRunner.Run(world, new WindowOptions
        {
            Width = (int)recording.Header.Screen.X,
            Height = (int)recording.Header.Screen.Y,
            Title = $"PowerRace replay: {Path.GetFileName(recording.Path)}",
            FrameFeed = w =>
            {
                if (replayer.NextFrame() is not { } dt)
                {
                    return null;
                }

                // The recorded screen lays out the UI, whatever size the window has now.
                if (w.GetSystem<UiSystem>() is { } ui)
                {
                    ui.ScreenSize = screen();
                }

                // At the recording's own pace: a frame is not run before its recorded time has come.
                due += dt;
                var ahead = due - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }

                return dt;
            },
            AfterFrame = (_, _) => replayer.AfterFrame(),
            Output = output,
            Error = error,
        });
    }

    private static int Verdict(Recording recording, Replayer replayer, TextWriter error)
    {
        var shown = recording.Path;
        if (replayer.Difference is { } difference)
        {
            error.WriteLine($"PowerRace: the replay of '{shown}' does not match the recording: {difference}.");
            return ExitDiffers;
        }

        var played = string.Create(CultureInfo.InvariantCulture,
            $"{replayer.FramesPlayed} frames, {replayer.HashesChecked} state hashes and {replayer.LevelsChecked} level lines as recorded");
        if (!replayer.PlayedOut)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"PowerRace: the window closed at frame {replayer.FramesPlayed} of {recording.Frames}; what was replayed matches: {played}."));
            return 0;
        }

        error.WriteLine($"PowerRace: the replay of '{shown}' matches: {played}.");
        return 0;
    }
}
