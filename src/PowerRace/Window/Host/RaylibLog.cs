using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PowerRace.Desktop.Window.Host;

/// <summary>
/// Sends raylib's own log lines to standard error, so standard output carries only the program's
/// results (the benchmark's JSON line). Raylib hands over a printf format and its arguments, formatted
/// here once with the C library.
/// </summary>
internal static unsafe partial class RaylibLog
{
    public static void Install()
    {
        // The C library's vsnprintf is what reads raylib's argument list; elsewhere raylib prints as it likes.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Raylib.SetTraceLogCallback(&OnLog);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int size = 512;
        var buffer = stackalloc byte[size];
        _ = VsnPrintf(buffer, size, format, args);
        var text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        Console.Error.WriteLine($"raylib {(TraceLogLevel)level}: {text}");
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
