/*
 * Decodes a screenshot into memory so tests can ask what colour a pixel has, how varied the
 * picture is or how many pixels pass a test. Load is the way in, and the lookups by coordinate end
 * in the integer indexer, which clamps to the image.
 */
using System.Numerics;
using PowerRace.Platform;
using StbImageSharp;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>A decoded screenshot, RGBA rows from the top.</summary>
internal sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Png Load(string path)
    {
        // Asking for RGBA gives four bytes a pixel whatever the file holds, which the index
        // arithmetic below relies on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Coordinates outside the image read the nearest edge pixel: in a 1280 by 720 image,
            // (1280, -3) reads (1279, 0).
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public (int R, int G, int B) this[float x, float y] => this[(int)MathF.Round(x), (int)MathF.Round(y)];

    /// <summary>The pixel where the main camera of <paramref name="world"/> sees <paramref name="point"/>.</summary>
    public (int R, int G, int B) At(World world, Vector3 point)
    {
        var p = TestScenes.OnScreen(world, point);
        return this[p.X, p.Y];
    }

    /// <summary>Distinct RGB values among every <paramref name="stride"/>-th pixel.</summary>
    public int DistinctColors(int stride = 7)
    {
        var seen = new HashSet<int>();
        // Steps through the pixels as one run across rows; stride must be positive.
        for (var p = 0; p < Width * Height; p += stride)
        {
            seen.Add(_rgba[p * 4] | (_rgba[(p * 4) + 1] << 8) | (_rgba[(p * 4) + 2] << 16));
        }

        return seen.Count;
    }

    /// <summary>Pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        // x1 and y1 are excluded. Clipping here keeps the clamping indexer from counting edge
        // pixels repeatedly.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
