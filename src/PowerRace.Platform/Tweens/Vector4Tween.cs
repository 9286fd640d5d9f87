/*
 * Blends from the value the getter returned at capture to a fixed end, passing each result to the
 * setter.
 */
using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>Four floats (a colour, typically) reached through a getter and a setter.</summary>
internal sealed class Vector4Tween : Tween
{
    private readonly Func<Vector4> _getter;
    private readonly Action<Vector4> _setter;
    private readonly Vector4 _end;
    private Vector4 _start;

    public Vector4Tween(TweenRunner runner, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object? owner)
        : base(runner, duration, owner)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    private protected override void CaptureStart() => _start = _getter();

    /// <summary>
    /// Lerp does not clamp: from 0 to 1, an eased value of 1.1 sets 1.1.
    /// </summary>
    private protected override void Apply(float eased) => _setter(Vector4.Lerp(_start, _end, eased));

    /// <summary>
    /// Sets _end itself, so no interpolation rounding remains.
    /// </summary>
    private protected override void ApplyEnd() => _setter(_end);
}
