using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in canvas units with the origin at the top left
/// and y growing downwards. Anchors are fractions of the parent (0,0 top left, 1,1 bottom right); the
/// pivot is a fraction of this rectangle. With both anchors at one point, <see cref="SizeDelta"/> is the
/// size and <see cref="AnchoredPosition"/> moves the pivot from the anchor; with stretched anchors the size
/// delta is added to the anchored span. The object's <c>Transform.LocalScale</c> (x, y) scales it and its
/// children about the pivot, for drawing and for taps alike; its transform position and rotation are not used.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fill the parent: anchors at its corners, no size delta, no offset.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size rectangle whose pivot sits <paramref name="position"/> from the anchor point <paramref name="anchor"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Where this object is on a screen of <paramref name="screenSize"/>; empty when it is not under a canvas.</summary>
    public ScreenRect GetScreenRect(Vector2 screenSize) =>
        TryGetFrame(Transform, screenSize, out var frame) ? frame.ScreenRect : default;

    /// <summary>The frame of any object under a canvas: the canvas root, or laid out in its parent's frame.</summary>
    internal static bool TryGetFrame(Transform t, Vector2 screenSize, out UiFrame frame)
    {
        if (t.Parent is not null && TryGetFrame(t.Parent, screenSize, out var parent))
        {
            frame = parent.Child(t.GameObject.GetComponent<UiRect>(), t.LocalScale);
            return true;
        }

        if (t.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            frame = UiFrame.Root(screenSize, canvas.GetScaleFactor(screenSize));
            return true;
        }

        frame = default;
        return false;
    }
}
