using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>Base of the drawn UI parts (images, texts): a colour, and whether taps can land on it.</summary>
public abstract class UiElement : Component
{
    [NonSerialized]
    private Vector4 _tint = Vector4.One;

    /// <summary>RGBA in 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether taps land on it (and so are kept from what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a button puts on its graphic to show its state; not part of <see cref="Color"/>.</summary>
    public Vector4 Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The colour it is drawn in.</summary>
    public Vector4 DrawColor => Color * _tint;

    /// <summary>Where it is on a screen of <paramref name="screenSize"/>; empty when it is not under a canvas.</summary>
    public ScreenRect GetScreenRect(Vector2 screenSize) =>
        UiRect.TryGetFrame(Transform, screenSize, out var frame) ? frame.ScreenRect : default;
}
