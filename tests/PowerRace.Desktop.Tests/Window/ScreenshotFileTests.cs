/*
 * Writes tiny pictures with ScreenshotWriter.TryWritePng into a temporary folder, then decodes the
 * result and lists the folder, so leftover files show up as well as wrong pixels.
 */
using PowerRace.Desktop.Tests.Support;
using PowerRace.Desktop.Window.Capture;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>A screenshot file is a PNG of exactly the pixels, written whole or not at all.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_png_decodes_to_the_same_pixels_and_replaces_an_older_file()
    {
        // The test does not create "sub", so the writer has to.
        var path = Path.Combine(_folder.Path, "sub", "shot.png");
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            // Gives 24 different bytes, so swapped channels, rows or columns would show.
            rgba[i] = (byte)((i * 37) % 256);
        }

        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }

        Assert.True(ScreenshotWriter.TryWritePng(path, new byte[3 * 2 * 4], 3, 2, out _));
        Assert.True(ScreenshotWriter.TryWritePng(path, rgba, 3, 2, out var error), error);

        var png = Png.Load(path);
        Assert.Equal((3, 2), (png.Width, png.Height));
        // A pixel starts at (y × 3 + x) × 4: byte 4 for (1, 0) and byte 20 for (2, 1).
        Assert.Equal((rgba[4], rgba[5], rgba[6]), png[1, 0]);
        Assert.Equal((rgba[20], rgba[21], rgba[22]), png[2, 1]);
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_path_that_cannot_be_written_is_an_error_and_leaves_nothing_behind()
    {
        // A file standing where a directory is needed makes the write fail whatever the user's
        // rights.
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "");

        var ok = ScreenshotWriter.TryWritePng(Path.Combine(blocker, "shot.png"), new byte[4], 1, 1, out var error);

        Assert.False(ok);
        Assert.Contains("cannot be written", error, StringComparison.Ordinal);
        Assert.Equal([blocker], Directory.GetFiles(_folder.Path));
    }
}
