/*
 * Runs the game as a child process against an X server started for the test, then checks the exit
 * code, the error text and that no picture was written. Server.Start returns once the server has
 * reported its display number, RunGame passes that display on through the game's environment, and
 * disposing the server ends it whether the test passed or not. XvfbTheory skips the cases when
 * Xvfb cannot be found, which is what lets Start use its path without a null check.
 */
using System.Diagnostics;
using System.Globalization;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Desktop.Window.Host;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>
/// An X server that answers but offers no OpenGL: the window library would crash the process inside its own
/// window set-up, so the program must see it first, say why and exit 1.
/// </summary>
public sealed class ScreenWithoutOpenGlTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two screens lead to the same message: one of normal depth with the GLX extension switched
    /// off, and one only 8 bits deep with no extra options, for which serverOptions is empty.
    /// </summary>
    [XvfbTheory]
    [InlineData("1280x720x24", "-extension", "GLX")]
    [InlineData("1280x720x8")]
    public void A_screen_without_opengl_ends_the_program_with_exit_code_1_and_its_message(string screen, params string[] serverOptions)
    {
        using var server = Server.Start(screen, serverOptions);
        var display = server.Display;
        var shot = Path.Combine(_folder.Path, "never.png");

        var (exitCode, error) = RunGame(display, "--screenshot", shot, "--after", "0.5", "--data-dir", Path.Combine(_folder.Path, "data"));

        Assert.True(exitCode == 1, $"exit {exitCode}\n{error}");
        Assert.Contains("cannot open the window", error, StringComparison.Ordinal);
        Assert.Contains($"DISPLAY={display} offers no OpenGL", error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    private static (int ExitCode, string Error) RunGame(string display, params string[] args)
    {
        // Prefers the dotnet host named in the environment if that file exists, and otherwise
        // relies on finding dotnet through PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowRunner).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        // With a Wayland display left in the environment, the game could open its window there and
        // never meet the X server under test.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are read while the game runs, since a full pipe would block it until the
        // time limit. Only the error text is kept.
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }

        game.WaitForExit();
        // The process has ended, but its last output may still be on the way: Result blocks until
        // the stream closes, so the text is complete.
        return (game.ExitCode, error.Result);
    }

    /// <summary>The test's own X server, ended with the test.</summary>
    private sealed class Server(Process process, string display) : IDisposable
    {
        public string Display { get; } = display;

        public static Server Start(string screen, string[] serverOptions)
        {
            var start = new ProcessStartInfo(XvfbTheoryAttribute.Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The option -displayfd 1 makes Xvfb write its display number to standard output,
            // which is read below.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }.Concat(serverOptions))
            {
                start.ArgumentList.Add(a);
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            // Keeps the error pipe drained so the server cannot stall on it; no handler is
            // attached, so the text is dropped.
            process.BeginErrorReadLine();

            // Xvfb picks a free display itself and writes its number once it accepts connections.
            var line = process.StandardOutput.ReadLineAsync();
            // Fails on a timeout, on a stream that closed without a line (null does not parse) and
            // on anything but plain digits.
            if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                // Borrows Dispose to kill the server and wait for it, so a failed start leaves no
                // process running.
                new Server(process, "").Dispose();
                throw new InvalidOperationException("Xvfb did not report its display");
            }

            return new Server(process, ":" + number.ToString(CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            try
            {
                process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }

            process.Dispose();
        }
    }
}

/// <summary>Runs on Linux with Xvfb installed; skipped, saying why, elsewhere.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "X servers are a Linux matter";
        }
        else if (Xvfb is null)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb)";
        }
    }

    /// <summary>
    /// Searches the PATH directories in order and gives the first existing file, or null if there
    /// is none.
    /// </summary>
    public static string? Xvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);
}
