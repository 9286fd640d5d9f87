namespace PowerRace.Desktop.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, where no X server can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProcess.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
