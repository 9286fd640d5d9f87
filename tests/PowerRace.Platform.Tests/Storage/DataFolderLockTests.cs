/*
 * Tests DataFolderLock.TryAcquire on real temporary folders: it yields a holder and no message, or
 * null and a message saying why. Disposing the holder frees the folder.
 */
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

/// <summary>One holder of a data folder at a time.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_held_folder_is_refused_to_a_second_holder_with_the_folder_named_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_folder.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Equal(Path.GetFullPath(_folder.Path), first.Folder);

            // The trailing separator spells the same folder differently; it is still refused, and
            // the message names the path without it.
            var second = DataFolderLock.TryAcquire(_folder.Path + Path.DirectorySeparatorChar, out var problem);

            Assert.Null(second);
            Assert.Contains($"'{Path.GetFullPath(_folder.Path)}' is in use", problem, StringComparison.Ordinal);
        }

        using var again = DataFolderLock.TryAcquire(_folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void Two_folders_are_held_at_once_and_a_folder_that_cannot_hold_a_lock_file_says_why()
    {
        // Declared before the locks because using locals are disposed in reverse, so b lets go
        // before its folder is disposed.
        using var other = new TempFolder();
        using var a = DataFolderLock.TryAcquire(_folder.Path, out _);
        using var b = DataFolderLock.TryAcquire(other.Path, out _);
        Assert.NotNull(a);
        Assert.NotNull(b);

        // A directory takes the lock file's own name, so no file can be opened there.
        Directory.CreateDirectory(Path.Combine(other.Path, "sub", DataFolderLock.FileName));
        var blocked = DataFolderLock.TryAcquire(Path.Combine(other.Path, "sub"), out var problem);
        Assert.Null(blocked);
        Assert.Contains("cannot be locked", problem, StringComparison.Ordinal);
    }
}
