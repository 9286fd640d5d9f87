using System.Globalization;
using PowerRace.Desktop.Window.Host;
using PowerRace.Platform;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>
/// Entry point of the test assembly when it runs as a window helper process (the test runner never calls
/// it). <c>scene NAME FILE</c> draws one of the <see cref="TestScenes"/> in the real window at a fixed frame
/// time, saves its screenshot to FILE and prints what the renderer did on the scene's report frames as
/// <c>frame N batched B draws D</c> lines; <c>bench NAME SECONDS [nobatch]</c> prints the render benchmark's
/// figures for a scene.
/// </summary>
public static class DesktopTestProgram
{
    public const string SceneCommand = "scene";

    public const string BenchCommand = "bench";

    public static int Main(string[] args)
    {
        if (args is [BenchCommand, var benchScene, var seconds, .. var rest] &&
            double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            return Bench(benchScene, s, batching: rest is not ["nobatch"]);
        }

        if (args is not [SceneCommand, var name, var path])
        {
            Console.Error.WriteLine($"usage: {SceneCommand} NAME FILE | {BenchCommand} NAME SECONDS [nobatch]   (NAME: {string.Join(", ", TestScenes.Names)})");
            return 2;
        }

        using var world = new World(new WorldOptions { Seed = 7, LogSinks = [new ConsoleLogSink()] });
        var scene = TestScenes.Build(name, world);
        return WindowRunner.Run(world, new WindowOptions
        {
            Title = $"PowerRace test scene: {name}",
            ScreenshotPath = path,
            FixedFrameTime = TestScenes.FrameTime,
            ScreenshotWhen = w => w.Time.FrameCount >= scene.ScreenshotFrame,
            AfterFrame = (w, stats) =>
            {
                if (scene.ReportFrames.Contains((int)w.Time.FrameCount))
                {
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"frame {w.Time.FrameCount} batched {stats.BatchedRenderers} draws {stats.DrawCalls}"));
                    Console.Out.Flush();
                }
            },
        });
    }

    /// <summary>Measures a test scene's frame times with the window's own benchmark (real time, uncapped).</summary>
    private static int Bench(string name, double seconds, bool batching)
    {
        using var world = new World(new WorldOptions { Seed = 7, LogSinks = [new ConsoleLogSink(LogLevel.Warning)] });
        TestScenes.Build(name, world);
        return WindowRunner.Run(world, new WindowOptions { BenchmarkSeconds = seconds, Batching = batching });
    }
}
