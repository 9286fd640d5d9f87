using Raylib_cs;
using StbImageWriteSharp;

namespace PowerRace.Desktop.Window.Capture;

/// <summary>
/// Saves what the window shows as a PNG. Called inside the frame before it is shown: after a swap the
/// back buffer's contents are undefined on real drivers. The file is written whole or not at all.
/// </summary>
internal static unsafe class ScreenshotWriter
{
    /// <summary>Captures the frame drawn so far to <paramref name="path"/>; false with the reason when it cannot be written.</summary>
    public static bool TrySave(string path, out string? error)
    {
        // 2D is batched: without the flush the last shapes would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                error = "the window's pixels could not be read";
                return false;
            }

            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            for (var i = 3; i < pixels.Length; i += 4)
            {
                // Blending leaves coverage in the alpha channel; a screenshot is opaque.
                pixels[i] = 255;
            }

            return TryWritePng(path, pixels, image.Width, image.Height, out error);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static bool TryWritePng(string path, byte[] rgba, int width, int height, out string? error)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".partial";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            error = $"'{full}' cannot be written: {e.Message}";
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover partial file; the error that matters is reported by the caller.
        }
    }
}
