using System.CommandLine;
using PowerRace.Desktop.Headless;
using PowerRace.Desktop.Replay;
using PowerRace.Desktop.Window.Host;
using PowerRace.Platform.Storage;

namespace PowerRace.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // First of all, so that every run compiles the simulation alike, and off the main thread (see there).
        CompileAhead.Start();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program for one command line; exit code 2 for a bad command line.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var commandLine = new DesktopCommandLine();
        var exitCode = 0;
        commandLine.Root.SetAction(result => exitCode = Start(commandLine.ToOptions(result), output, error));

        var parsed = commandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine($"PowerRace: {problem.Message}");
            }

            error.WriteLine("Run with --help to see the options.");
            return DesktopCommandLine.BadUsageExitCode;
        }

        // Invoking runs the action above, or prints the help when --help was asked for.
        var invoked = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return invoked != 0 ? invoked : exitCode;
    }

    private static int Start(DesktopOptions options, TextWriter output, TextWriter error)
    {
        // A replay plays in a data folder of its own and leaves this one alone.
        if (options.ReplayPath is not null)
        {
            return ReplayMode.Run(options, output, error);
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"PowerRace: --data-dir '{options.DataDir}' cannot be used as a folder: {e.Message}");
            return DesktopCommandLine.BadUsageExitCode;
        }

        // Held for the whole run, window or headless; a second run writes nothing to the folder.
        using var folderLock = DataFolderLock.TryAcquire(options.DataDir, out var problem);
        if (folderLock is null)
        {
            error.WriteLine($"PowerRace: {problem}; close the other one or choose another --data-dir.");
            return DesktopCommandLine.BadUsageExitCode;
        }

        if (options.Headless)
        {
            return HeadlessMode.Run(options, output, error);
        }

        return WindowMode.Run(options, output, error);
    }
}
