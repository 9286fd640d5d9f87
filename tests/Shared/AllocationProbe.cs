namespace PowerRace.Tests.Shared;

/// <summary>
/// Bytes a stretch of work allocates on the calling thread, measured so that a busy machine cannot fail a test.
/// The work runs once unmeasured to warm up, then in several measured windows, and the quietest window counts:
/// an allocation the code makes on every pass shows in every window, while a one-off of the runtime itself
/// (a method tiering up or a type loading late because other processes hold the CPU) lands in one window only.
/// </summary>
/// <remarks>
/// Every window must do the same kind of work (the same frames, the same completions) or the quietest window
/// could be one that skipped the code under test; size the windows so that each one covers it.
/// </remarks>
internal static class AllocationProbe
{
    public const int DefaultWindows = 5;

    /// <summary>The fewest bytes any one of <paramref name="windows"/> measured runs of <paramref name="window"/> allocated, after one warm-up run.</summary>
    public static long QuietestWindow(Action window, int windows = DefaultWindows)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);
        window();
        var quietest = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return quietest;
    }
}
