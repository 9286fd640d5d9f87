/*
 * Interpolates a float through delegates, with the base Tween deciding when to read the start,
 * write a step or finish.
 */
namespace PowerRace.Platform.Tweens;

/// <summary>A float reached through a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    private float _start;

    public FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration, object? owner)
        : base(runner, duration, owner)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    private protected override void CaptureStart() => _start = _getter();

    /// <summary>
    /// Not clamped: with _start 0, _end 10 and eased 1.1 the setter receives 11.
    /// </summary>
    private protected override void Apply(float eased) => _setter(_start + ((_end - _start) * eased));

    private protected override void ApplyEnd() => _setter(_end);
}
