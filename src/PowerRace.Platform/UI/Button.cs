using System.Numerics;

namespace PowerRace.Platform.UI;

/// <summary>
/// A tappable control. A tap that lands on its graphic (or a graphic below it in the hierarchy) runs
/// <see cref="OnClick"/>, unless the button is not <see cref="Interactable"/>: then the tap is taken and
/// nothing runs. The target graphic is tinted with <see cref="DisabledTint"/> while not interactable.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;
    private UiElement? _targetGraphic;

    public EventList OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the button's state; the first UI element on its object when not set.</summary>
    public UiElement? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Vector4 NormalTint { get; set; } = Vector4.One;

    public Vector4 DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The sound cue an accepted press plays.</summary>
    public const string ClickCue = "button";

    /// <summary>
    /// Presses the button as a tap would (for keys and automatic players): plays <see cref="ClickCue"/>, runs
    /// <see cref="OnClick"/> and returns true, or returns false and does nothing when it is inactive, disabled or
    /// not interactable.
    /// </summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !_interactable)
        {
            return false;
        }

        World.Sound.Play(ClickCue);
        OnClick.Invoke(Debug);
        return true;
    }

    protected internal override void Awake()
    {
        _targetGraphic ??= GetComponent<UiElement>();
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    private void ApplyTint()
    {
        if (_targetGraphic is not null)
        {
            _targetGraphic.Tint = _interactable ? NormalTint : DisabledTint;
        }
    }
}
