namespace PowerRace.Platform.Storage;

/// <summary>
/// Holds a data folder for one process. Two runs on one folder would splice their log lines, lose
/// events and leave whichever level was saved last, so a run takes this lock before it writes anything
/// there and keeps it until it ends. The operating system lets go of it when the process dies, so a
/// crash leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder. It stays empty.</summary>
    public const string FileName = ".lock";

    private readonly FileStream _held;

    private DataFolderLock(string folder, FileStream held)
    {
        Folder = folder;
        _held = held;
    }

    /// <summary>The folder held, as a full path.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist), or returns null with the reason when
    /// another holder has it or the lock file cannot be opened.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var lockPath = Path.Combine(full, FileName);
        try
        {
            // No sharing: a second open of the file, from any process, is refused while this one lives.
            var held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(full, held);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            problem = $"the data folder '{full}' is in use by another run of the game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{full}' cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _held.Dispose();
}
