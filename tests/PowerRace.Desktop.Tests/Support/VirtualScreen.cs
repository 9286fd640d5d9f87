using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>
/// One virtual X server (Xvfb, 1280×720×24) shared by every window test of this run. Xvfb picks a free
/// display number itself (<c>-displayfd</c>), which parallel <c>xvfb-run -a</c> calls do not do safely: two
/// of them can pick the same number, and one then draws on the other's server until it goes away. The
/// test process holds a connection open, and the server ends when the last connection closes, so it
/// cannot outlive the test run even if the run is killed.
/// </summary>
internal sealed partial class VirtualScreen
{
    private readonly Process _server;
    private readonly IntPtr _connection;

    private VirtualScreen(Process server, string display, IntPtr connection)
    {
        _server = server;
        Display = display;
        _connection = connection;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>The DISPLAY value of the server, e.g. ":99".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb when it is installed; null (with the reason) when it is not or does not start.</summary>
    public static VirtualScreen? TryStart(string xvfb, out string? problem)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-terminate" })
        {
            start.ArgumentList.Add(a);
        }

        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = $"Xvfb would not start: {e.Message}";
            return null;
        }

        server.BeginErrorReadLine();

        // Xvfb writes its display number once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Kill(server);
            problem = "Xvfb did not report a display";
            return null;
        }

        var display = ":" + number.ToString(CultureInfo.InvariantCulture);
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            Kill(server);
            problem = $"Xvfb started on {display} but does not accept connections";
            return null;
        }

        problem = null;
        return new VirtualScreen(server, display, connection);
    }

    private void Stop()
    {
        _ = XCloseDisplay(_connection);
        Kill(_server);
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
