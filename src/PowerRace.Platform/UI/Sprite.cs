using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// A picture for UI images: a name and, optionally, its pixels (RGBA, 8 bits a channel, rows from the top).
/// A sprite without pixels is drawn as a plain rectangle of the image colour.
/// </summary>
public sealed class Sprite
{
    private readonly byte[] _pixels;

    public Sprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _pixels = [];
    }

    public Sprite(string name, int width, int height, byte[] rgba, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture has {(long)width * height * 4} bytes of RGBA, not {rgba.LongLength}.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Normalised pivot (0..1 of the size, from the top left).</summary>
    public Vector2 Pivot { get; } = new(0.5f, 0.5f);

    public bool HasPixels => _pixels.Length > 0;

    public ReadOnlySpan<byte> Pixels => _pixels;

    public override string ToString() => HasPixels ? $"{Name} ({Width}×{Height})" : Name;
}
