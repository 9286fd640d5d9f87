using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// The root of a screen-space UI. Its children are laid out on a reference resolution that is scaled to
/// the screen the host reports, blending between fitting the width and the height by
/// <see cref="MatchWidthOrHeight"/>. Canvases with a higher <see cref="SortOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive.");
    }

    /// <summary>0 scales with the screen width, 1 with its height, between them a blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="screenSize"/>.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f))
        {
            return 1f;
        }

        // Blended in log space, so a screen twice as wide and half as tall keeps scale 1 at match 0.5.
        var logWidth = MathF.Log2(screenSize.X / _referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _match));
    }

    /// <summary>The canvas's size in its own units on a screen of <paramref name="screenSize"/>.</summary>
    public Vector2 GetCanvasSize(Vector2 screenSize) => screenSize / GetScaleFactor(screenSize);
}
