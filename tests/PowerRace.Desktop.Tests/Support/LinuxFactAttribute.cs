namespace PowerRace.Desktop.Tests.Support;

/// <summary>A test of how the program meets a missing X server, which only Linux has to check for.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The display check is for X servers on Linux.";
        }
    }
}
