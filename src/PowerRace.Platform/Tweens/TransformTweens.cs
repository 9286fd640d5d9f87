using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>
/// Tweens of a transform, run by its world's <see cref="TweenRunner"/>. Each reads its start value when it
/// is made (or when its delay ends), and ends quietly if the transform's object is destroyed.
/// A whole-vector tween writes the whole vector every frame; a one-axis tween writes only its axis.
/// </summary>
public static class TransformTweens
{
    /// <summary>The world position to <paramref name="target"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 target, float duration) =>
        Position(transform, target, PositionTween.AllAxes, local: false, duration);

    /// <summary>The world x to <paramref name="x"/>; y and z are left to whatever else moves them.</summary>
    public static Tween TweenPositionX(this Transform transform, float x, float duration) =>
        Position(transform, new Vector3(x, 0f, 0f), 0, local: false, duration);

    /// <summary>The world y to <paramref name="y"/>; x and z are left to whatever else moves them.</summary>
    public static Tween TweenPositionY(this Transform transform, float y, float duration) =>
        Position(transform, new Vector3(0f, y, 0f), 1, local: false, duration);

    /// <summary>The world z to <paramref name="z"/>; x and y are left to whatever else moves them.</summary>
    public static Tween TweenPositionZ(this Transform transform, float z, float duration) =>
        Position(transform, new Vector3(0f, 0f, z), 2, local: false, duration);

    /// <summary>The position relative to the parent to <paramref name="target"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 target, float duration) =>
        Position(transform, target, PositionTween.AllAxes, local: true, duration);

    /// <summary>
    /// The world rotation to the Euler angles <paramref name="eulerDegrees"/> (degrees, applied z, x, y), along the
    /// shortest arc: a turn of up to 180 degrees goes the way it reads, a bigger one the other way round.
    /// </summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        TweenChecks.Finite(eulerDegrees, nameof(eulerDegrees));
        return TweenRotation(transform, EulerMath.FromEulerDegrees(eulerDegrees), duration);
    }

    /// <summary>The world rotation to <paramref name="target"/>, along the shortest arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion target, float duration) =>
        Rotation(transform, target, local: false, duration);

    /// <summary>The rotation relative to the parent to the Euler angles <paramref name="eulerDegrees"/>, along the shortest arc.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        TweenChecks.Finite(eulerDegrees, nameof(eulerDegrees));
        return Rotation(transform, EulerMath.FromEulerDegrees(eulerDegrees), local: true, duration);
    }

    /// <summary>The local scale to <paramref name="target"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenChecks.Finite(target, nameof(target));
        return transform.World.Tweens.Add(new ScaleTween(transform.World.Tweens, transform, target, duration));
    }

    /// <summary>The local scale to <paramref name="target"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float target, float duration) =>
        TweenScale(transform, new Vector3(target), duration);

    /// <summary>
    /// Hops the world position to <paramref name="endPosition"/>: a straight line from start to end, with
    /// <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/> added to y, landing exactly on the end.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 endPosition, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenChecks.Finite(endPosition, nameof(endPosition));
        TweenChecks.Finite(jumpPower, nameof(jumpPower));
        ArgumentOutOfRangeException.ThrowIfLessThan(numJumps, 1);
        var runner = transform.World.Tweens;
        return runner.Add(new JumpTween(runner, transform, endPosition, jumpPower, numJumps, duration));
    }

    private static PositionTween Position(Transform transform, Vector3 target, int axis, bool local, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenChecks.Finite(target, nameof(target));
        var runner = transform.World.Tweens;
        return runner.Add(new PositionTween(runner, transform, target, axis, local, duration));
    }

    private static RotationTween Rotation(Transform transform, Quaternion target, bool local, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z) || !float.IsFinite(target.W)
            || target.LengthSquared() < 1e-12f)
        {
            throw new ArgumentOutOfRangeException(nameof(target), target, "A rotation target must be a finite, non-zero quaternion.");
        }

        var runner = transform.World.Tweens;
        return runner.Add(new RotationTween(runner, transform, target, local, duration));
    }
}
