using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>
/// A transform's world or local position, whole or along one axis. A one-axis tween reads the other two
/// axes afresh every frame and writes them back unchanged, so whatever else moves them (physics, a
/// component) keeps doing so while the tween drives its own axis.
/// </summary>
internal sealed class PositionTween : Tween
{
    /// <summary>Axis value for a tween of the whole position.</summary>
    public const int AllAxes = -1;

    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly int _axis;
    private readonly bool _local;
    private Vector3 _start;

    public PositionTween(TweenRunner runner, Transform transform, Vector3 end, int axis, bool local, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        _end = end;
        _axis = axis;
        _local = local;
    }

    private protected override void CaptureStart() => _start = Read();

    private protected override void Apply(float eased) => Write(Vector3.Lerp(_start, _end, eased));

    private protected override void ApplyEnd() => Write(_end);

    private Vector3 Read() => _local ? _transform.LocalPosition : _transform.Position;

    private void Write(Vector3 value)
    {
        if (_axis != AllAxes)
        {
            var current = Read();
            switch (_axis)
            {
                case 0:
                    current.X = value.X;
                    break;
                case 1:
                    current.Y = value.Y;
                    break;
                default:
                    current.Z = value.Z;
                    break;
            }

            value = current;
        }

        if (_local)
        {
            _transform.LocalPosition = value;
        }
        else
        {
            _transform.Position = value;
        }
    }
}
