/*
 * Keeps one GPU texture per Sprite instance, uploaded by the first Get and stamped with the frame
 * of its latest use. UiDrawer calls Get while drawing images and Sweep on every 60th frame, which
 * frees textures left unused too long; Dispose frees the rest.
 */
using Raylib_cs;
using PowerRace.Platform.UI;
using RlImage = Raylib_cs.Image;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>Sprite pictures as GPU textures, made on first use and freed when no frame has drawn them for a while.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>
    /// Checked only in Sweep: a texture last used at frame 10 survives the sweep at 300 (290
    /// frames) and goes at 360 (350).
    /// </summary>
    public const int EvictAfterFrames = 300;

    private readonly Dictionary<Sprite, (Texture2D Texture, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _expired = [];

    public Texture2D Get(Sprite sprite, long frame)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            _textures[sprite] = (entry.Texture, frame);
            return entry.Texture;
        }

        Texture2D texture;
        // The pixels stay pinned only for the upload, which copies them to the GPU; the image
        // borrows the sprite's memory, so it is not unloaded.
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        // Smooth when scaled; clamped, or the filter would bleed the far edge into the near one.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[sprite] = (texture, frame);
        return texture;
    }

    public void Sweep(long frame)
    {
        foreach (var (sprite, entry) in _textures)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                _expired.Add(sprite);
            }
        }

        // Removal waits until the enumeration above has finished.
        foreach (var sprite in _expired)
        {
            Raylib.UnloadTexture(_textures[sprite].Texture);
            _textures.Remove(sprite);
        }

        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _textures.Clear();
    }
}
