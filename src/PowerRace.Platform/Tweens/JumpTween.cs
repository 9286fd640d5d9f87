using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>
/// Hops a transform's world position to an end point: x, y and z move straight from start to end, and on
/// top of that y rises and falls in <c>numJumps</c> equal parabolic arcs, each <c>jumpPower</c> high at its
/// middle and touching the straight line between hops. The ease shapes the progress along the path; the arcs
/// follow that progress within [0, 1], so an overshooting ease overshoots sideways, not upwards.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly float _jumpPower;
    private readonly int _numJumps;
    private Vector3 _start;

    public JumpTween(TweenRunner runner, Transform transform, Vector3 end, float jumpPower, int numJumps, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        _end = end;
        _jumpPower = jumpPower;
        _numJumps = numJumps;
    }

    /// <summary>Height above the straight path at progress <paramref name="t"/> in [0, 1].</summary>
    public static float Hop(float t, float jumpPower, int numJumps)
    {
        var along = Math.Clamp(t, 0f, 1f) * numJumps;
        var s = along - MathF.Floor(along);
        return jumpPower * 4f * s * (1f - s);
    }

    private protected override void CaptureStart() => _start = _transform.Position;

    private protected override void Apply(float eased)
    {
        var p = Vector3.Lerp(_start, _end, eased);
        p.Y += Hop(eased, _jumpPower, _numJumps);
        _transform.Position = p;
    }

    private protected override void ApplyEnd() => _transform.Position = _end;
}
