namespace PowerRace.Platform.UI;

/// <summary>
/// A picture or plain coloured rectangle, which can show only part of itself: <see cref="FillAmount"/>
/// (clamped to 0..1) of it, filled by <see cref="FillMethod"/> from <see cref="FillOrigin"/>.
/// Taps land on the whole rectangle whatever the fill.
/// </summary>
public sealed class Image : UiElement
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    public Sprite? Sprite { get; set; }

    /// <summary>How much shows, clamped to 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The side or corner the fill grows from; see <see cref="UI.FillMethod"/> for the values (taken modulo their count).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A fill origin is not negative.");
    }

    /// <summary>Radial fills sweep clockwise on screen, else anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part of <paramref name="full"/> a horizontal or vertical fill shows (all of it for a radial fill).</summary>
    public ScreenRect GetFilledRect(ScreenRect full)
    {
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = full.Width * _fillAmount;
                    return _fillOrigin % 2 == 0 ? full with { Width = w } : full with { X = full.X + full.Width - w, Width = w };
                }

            case FillMethod.Vertical:
                {
                    // Screen y grows downwards, so filling from the bottom keeps the lower edge.
                    var h = full.Height * _fillAmount;
                    return _fillOrigin % 2 == 0 ? full with { Y = full.Y + full.Height - h, Height = h } : full with { Height = h };
                }

            default:
                return full;
        }
    }

    /// <summary>
    /// The arc a radial fill shows, in screen degrees (0 points right, 90 down): where it starts and how far
    /// it sweeps (positive clockwise on screen).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) GetRadialArc()
    {
        float start = (_fillOrigin % 4) switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        var sweep = 360f * _fillAmount;
        return (start, FillClockwise ? sweep : -sweep);
    }
}
