namespace PowerRace.Platform.Storage;

/// <summary>
/// The few file operations the settings store performs. Tests wrap the real one to make any step
/// fail, so every interruption of a save can be checked.
/// </summary>
internal interface ISettingsFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them through to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    void Copy(string source, string destination);

    void Move(string source, string destination, bool overwrite);

    void MoveDirectory(string source, string destination);

    void Delete(string path);
}
