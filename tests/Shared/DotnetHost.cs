namespace PowerRace.Tests.Shared;

/// <summary>The dotnet executable that runs this test run, for tests that start a helper process of their own assembly.</summary>
internal static class DotnetHost
{
    public static string Executable()
    {
        // Set by the dotnet CLI for the processes it starts; the runner itself may run under it too.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
