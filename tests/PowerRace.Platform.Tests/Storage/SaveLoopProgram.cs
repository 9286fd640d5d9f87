using System.Globalization;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

/// <summary>
/// Entry point of the test assembly when it runs as a helper process (the test runner never calls
/// it). <c>save-loop FILE</c> saves generation after generation until killed, printing each one
/// once its save has returned.
/// </summary>
public static class SaveLoopProgram
{
    public const string SaveLoopCommand = "save-loop";

    public static int Main(string[] args)
    {
        if (args is not [SaveLoopCommand, var path])
        {
            Console.Error.WriteLine($"usage: {SaveLoopCommand} FILE");
            return 2;
        }

        var log = new Debug();
        var logged = new CapturedLogSink();
        log.AddSink(logged);
        var store = new SettingsStore(path, log);
        var start = store.GetInt(Generation.CounterKey);
        Console.Out.WriteLine($"loaded {start.ToString(CultureInfo.InvariantCulture)}");
        foreach (var entry in logged.Entries)
        {
            Console.Out.WriteLine($"log {entry}");
        }

        Console.Out.Flush();
        for (var generation = start + 1; ; generation++)
        {
            Generation.Write(store, generation);
            if (!store.Save())
            {
                Console.Out.WriteLine($"log {logged.Entries[^1]}");
                return 1;
            }

            Console.Out.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
