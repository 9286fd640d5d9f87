using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// Where a UI object sits while the layout is walked: its rectangle in the canvas's unscaled layout units
/// and the mapping from those units to screen pixels, which carries the scales of it and its parents.
/// </summary>
internal readonly record struct UiFrame(Vector2 Min, Vector2 Size, Vector2 Offset, Vector2 Scale)
{
    public ScreenRect ScreenRect => ScreenRect.FromCorners(ToScreen(Min), ToScreen(Min + Size));

    public Vector2 ToScreen(Vector2 layoutPoint) => Offset + (Scale * layoutPoint);

    /// <summary>The root of a canvas: the whole screen, in canvas units <paramref name="canvasScale"/> pixels wide.</summary>
    public static UiFrame Root(Vector2 screenSize, float canvasScale) =>
        new(Vector2.Zero, screenSize / canvasScale, Vector2.Zero, new Vector2(canvasScale));

    /// <summary>
    /// A child's frame: laid out in this one by its rectangle (or filling it, for an object without one),
    /// then scaled by its transform's scale about its pivot.
    /// </summary>
    public UiFrame Child(UiRect? rect, Vector3 localScale)
    {
        Vector2 min;
        Vector2 size;
        Vector2 pivotPoint;
        if (rect is null)
        {
            min = Min;
            size = Size;
            pivotPoint = Min + (Size / 2f);
        }
        else
        {
            var anchorMin = Min + (rect.AnchorMin * Size);
            var anchorMax = Min + (rect.AnchorMax * Size);
            size = anchorMax - anchorMin + rect.SizeDelta;
            pivotPoint = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
            min = pivotPoint - (rect.Pivot * size);
        }

        var s = new Vector2(localScale.X, localScale.Y);
        return new UiFrame(min, size, Offset + (Scale * (pivotPoint - (s * pivotPoint))), Scale * s);
    }
}
