using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>
/// A transform's world or local rotation, turned along the shortest arc between the start orientation and
/// the target (spherical interpolation). So 0 → 90 degrees about y turns +90 about y, 350 → 10 passes
/// through 0, and a target more than 180 degrees away is reached the other way round (0 → 270 turns −90).
/// </summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly Quaternion _end;
    private readonly bool _local;
    private Quaternion _start;

    public RotationTween(TweenRunner runner, Transform transform, Quaternion end, bool local, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        _end = Quaternion.Normalize(end);
        _local = local;
    }

    private protected override void CaptureStart() => _start = _local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Apply(float eased) => Write(Quaternion.Slerp(_start, _end, eased));

    private protected override void ApplyEnd() => Write(_end);

    private void Write(Quaternion value)
    {
        if (_local)
        {
            _transform.LocalRotation = value;
        }
        else
        {
            _transform.Rotation = value;
        }
    }
}
