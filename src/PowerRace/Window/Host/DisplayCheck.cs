using System.Runtime.InteropServices;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Whether a window can be opened. On Linux raylib's window library crashes the process (it cannot be
/// caught) when no X server answers, and also when one answers but offers no OpenGL: when GLFW fails to
/// make the window there, raylib still asks the missing window for its position. So the server is asked
/// first: that it answers, that it has the GLX extension, and that the GL library speaks GLX 1.3 to it,
/// which is what GLFW needs before it looks for a context.
/// </summary>
internal static partial class DisplayCheck
{
    private const string VirtualScreenHint = "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/PowerRace";

    public static bool DisplayAvailable() => Problem() is null;

    /// <summary>Why no window can be opened here, or null when one can (or when the platform is not checked).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: libX11 is missing.";
        }

        if (display == IntPtr.Zero)
        {
            return string.IsNullOrEmpty(name)
                ? $"no display: DISPLAY is not set. Run under a desktop session, or a virtual screen: {VirtualScreenHint}"
                : $"no display: the X server at DISPLAY={name} does not answer.";
        }

        try
        {
            return OpenGlProblem(display, name);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static string? OpenGlProblem(IntPtr display, string? name)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            return $"the X server at DISPLAY={name} offers no OpenGL (it has no GLX extension; an 8-bit screen has none either). " +
                $"Use a 24-bit screen with GLX, e.g. {VirtualScreenHint}";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "the OpenGL library (libGL.so.1) is missing: install the Mesa GL drivers (apt-get install libgl1 libglx-mesa0).";
        }

        // Kept loaded: the display's GLX data, made by the query, is torn down by libGL when the display closes.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion))
        {
            return "the OpenGL library (libGL.so.1) has no GLX entry points.";
        }

        int major;
        int minor;
        unsafe
        {
            var query = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryVersion;
            if (query(display, &major, &minor) == 0)
            {
                return $"the X server at DISPLAY={name} does not answer the OpenGL library's GLX version query.";
            }
        }

        return major > 1 || (major == 1 && minor >= 3)
            ? null
            : $"the X server at DISPLAY={name} speaks GLX {major}.{minor}; a window needs GLX 1.3 or later.";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
