using System.Runtime.InteropServices;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Which OpenGL renderer the window got, to tell a graphics card from a software rasteriser (Mesa's llvmpipe
/// under a virtual screen), where multisampling costs far more than it gives.
/// </summary>
internal static partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render"];

    /// <summary>The current context's GL_RENDERER text, or null where it cannot be asked.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var text = GlGetString(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="renderer"/> names a software rasteriser; an unknown renderer counts as hardware.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Array.Exists(SoftwareNames, n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}
