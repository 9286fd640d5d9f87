using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>One UI part to draw, in order: where it is on screen and how much its canvas and parents scale it (for font sizes).</summary>
public readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, Vector2 Scale);
