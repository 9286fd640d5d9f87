/*
 * Hands the settings store's file steps straight to System.IO through one stateless instance,
 * letting exceptions out because SettingsStore catches IOException and UnauthorizedAccessException
 * itself.
 */
namespace PowerRace.Platform.Storage;

/// <summary>The real disk.</summary>
internal sealed class SettingsFileSystem : ISettingsFileSystem
{
    public static readonly SettingsFileSystem Instance = new();

    private SettingsFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Unbuffered: the bytes go straight to the OS, and Flush(true) asks it to put them on the disk.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Overwriting keeps a temporary backup left by an interrupted save from blocking the next one.
    /// </summary>
    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: true);

    /// <summary>
    /// With overwrite false, an existing destination throws IOException, so moving a bad file aside
    /// cannot replace an earlier one.
    /// </summary>
    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    /// <summary>
    /// A missing file is no error, so cleanup also works when the write failed before creating it.
    /// </summary>
    public void Delete(string path) => File.Delete(path);
}
