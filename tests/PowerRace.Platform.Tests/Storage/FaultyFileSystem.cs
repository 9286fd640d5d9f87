using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

public enum FaultKind
{
    /// <summary>The step throws before touching the disk.</summary>
    Before,

    /// <summary>A write or copy leaves half the bytes, without flushing, then throws; a rename throws instead of happening.</summary>
    Torn,

    /// <summary>The step completes, then throws, as if the process died just after it.</summary>
    After,
}

/// <summary>
/// The real disk, with a journal of every change made to it, and one chosen change that fails.
/// </summary>
internal sealed class FaultyFileSystem : ISettingsFileSystem
{
    private readonly SettingsFileSystem _disk = SettingsFileSystem.Instance;
    private int _changes;

    /// <summary>The 0-based number of the change to fail; none when null.</summary>
    public int? FailAt { get; set; }

    public FaultKind Kind { get; set; }

    public bool Failed { get; private set; }

    /// <summary>Paths whose reads throw, as a file without read permission would.</summary>
    public HashSet<string> Unreadable { get; } = [];

    /// <summary>Every change asked for, in order: the operation, its path and, for copies and moves, the destination; a move allowed to overwrite is a "replace".</summary>
    public List<(string Op, string Path, string? To)> Journal { get; } = [];

    public bool FileExists(string path) => _disk.FileExists(path);

    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) =>
        Unreadable.Contains(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : _disk.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        var bytesCopy = bytes.ToArray();
        Change(("write", path, null), () => _disk.WriteDurably(path, bytesCopy), () => File.WriteAllBytes(path, bytesCopy[..(bytesCopy.Length / 2)]));
    }

    public void Copy(string source, string destination) =>
        Change(("copy", source, destination), () => _disk.Copy(source, destination), () =>
        {
            var bytes = File.ReadAllBytes(source);
            File.WriteAllBytes(destination, bytes[..(bytes.Length / 2)]);
        });

    public void Move(string source, string destination, bool overwrite) =>
        Change((overwrite ? "replace" : "move", source, destination), () => _disk.Move(source, destination, overwrite), torn: null);

    public void MoveDirectory(string source, string destination) =>
        Change(("move-folder", source, destination), () => _disk.MoveDirectory(source, destination), torn: null);

    public void Delete(string path) => Change(("delete", path, null), () => _disk.Delete(path), torn: null);

    private void Change((string Op, string Path, string? To) what, Action step, Action? torn)
    {
        Journal.Add(what);
        if (_changes++ != FailAt)
        {
            step();
            return;
        }

        Failed = true;
        switch (Kind)
        {
            case FaultKind.Torn:
                torn?.Invoke();
                break;
            case FaultKind.After:
                step();
                break;
        }

        throw new IOException($"Injected fault at {what.Op} '{what.Path}'.");
    }
}
