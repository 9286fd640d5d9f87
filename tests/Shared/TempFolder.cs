namespace PowerRace.Tests.Shared;

/// <summary>
/// A fresh folder right under the temp directory, removed with everything in it afterwards, so a test run
/// leaves no folder behind (not even an empty parent).
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "powerrace-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A test that left a file locked or read-only must not fail on its clean-up.
        }
    }
}
