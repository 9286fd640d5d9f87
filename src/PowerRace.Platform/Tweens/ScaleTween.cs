/*
 * Interpolates a transform's local scale from the value CaptureStart stored, on the schedule kept
 * by the base Tween.
 */
using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>A transform's local scale.</summary>
internal sealed class ScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private Vector3 _start;

    public ScaleTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        _end = end;
    }

    private protected override void CaptureStart() => _start = _transform.LocalScale;

    /// <summary>
    /// Vector3.Lerp doesn't clamp its amount, so a back curve can carry the scale past _end or
    /// below _start.
    /// </summary>
    private protected override void Apply(float eased) => _transform.LocalScale = Vector3.Lerp(_start, _end, eased);

    private protected override void ApplyEnd() => _transform.LocalScale = _end;
}
