using System.Runtime.InteropServices;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Whether a window can be opened. On Linux raylib's window library crashes the process (it cannot be
/// caught) when no X server answers, so the server is asked first.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What to tell the user when <see cref="DisplayAvailable"/> is false.</summary>
    public static string Explain()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display)
            ? "no display: DISPLAY is not set. Run under a desktop session, or a virtual screen: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/PowerRace"
            : $"no display: the X server at DISPLAY={display} does not answer (or libX11 is missing).";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
