using System.Diagnostics;
using System.Text;
using PowerRace.Desktop.Window.Host;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>
/// Runs the game (or this test assembly's window helper) as a child process with an X server: the run's
/// own <see cref="VirtualScreen"/> when Xvfb is installed, else the one in DISPLAY when it answers. A window
/// runs in its own process so a native crash cannot take the test run down, and each run gets a fresh GL
/// context.
/// </summary>
internal static class WindowProcess
{
    /// <summary>Generous: a cold start takes about a second; only a wedged child comes near it.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private static readonly Lazy<(string? Display, string? Problem)> Screen = new(FindScreen);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason => Screen.Value.Problem;

    /// <summary>The game's own program (PowerRace.dll) with <paramref name="args"/>.</summary>
    public static ProcessResult RunGame(params string[] args) => Run(typeof(WindowRunner).Assembly.Location, args, withDisplay: true);

    /// <summary>This assembly's helper entry point (<see cref="DesktopTestProgram"/>) with <paramref name="args"/>.</summary>
    public static ProcessResult RunHelper(params string[] args) => Run(typeof(DesktopTestProgram).Assembly.Location, args, withDisplay: true);

    /// <summary>The game with no display at all (DISPLAY removed, no virtual screen).</summary>
    public static ProcessResult RunGameWithoutDisplay(params string[] args) => Run(typeof(WindowRunner).Assembly.Location, args, withDisplay: false);

    private static ProcessResult Run(string assembly, string[] args, bool withDisplay)
    {
        var start = new ProcessStartInfo(DotnetHost.Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (Screen.Value.Display is { } display)
        {
            start.Environment["DISPLAY"] = display;
        }

        var output = new StringBuilder();
        var error = new StringBuilder();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        child.OutputDataReceived += (_, e) => Append(output, e.Data);
        child.ErrorDataReceived += (_, e) => Append(error, e.Data);
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            throw new TimeoutException($"the window process did not finish: {string.Join(' ', args)}\n{error}");
        }

        // The parameterless wait also drains the redirected streams.
        child.WaitForExit();
        return new ProcessResult(child.ExitCode, output.ToString(), error.ToString());
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    private static (string? Display, string? Problem) FindScreen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, null);
        }

        string? problem = null;
        if (FindOnPath("Xvfb") is { } xvfb && VirtualScreen.TryStart(xvfb, out problem) is { } screen)
        {
            return (screen.Display, null);
        }

        // No virtual screen: a desktop session's own display will do.
        return DisplayCheck.DisplayAvailable()
            ? (null, null)
            : (null, $"No X server can be had: {problem ?? "Xvfb is not installed (apt-get install xvfb)"}, and DISPLAY does not answer.");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
