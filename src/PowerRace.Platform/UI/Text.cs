namespace PowerRace.Platform.UI;

/// <summary>A text label. Labels let taps through unless <see cref="UiElement.RaycastTarget"/> is set.</summary>
public sealed class Text : UiElement
{
    private string _content = string.Empty;
    private int _fontSize = 32;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>Letter height in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is positive.");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public override string ToString() => $"{Name} (Text \"{_content}\")";
}
