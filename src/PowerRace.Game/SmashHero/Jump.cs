using System.Collections;
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// Makes its own object jump along a drawn height curve (0 at both ends, its peak between): in place, or
/// gliding forward with a speed that falls to nothing as the jump ends. Each call starts its own routine, whose
/// first step runs inside the call; callers start one jump at a time.
/// </summary>
public sealed class Jump : Component
{
    /// <summary>Height factor over the jump's normalised time 0..1.</summary>
    public AnimationCurve jumpCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>A hop in place: local y follows <paramref name="height"/> × the curve from local height 0, then the start position comes back.</summary>
    public void DoJump(float height, float duration) => StartCoroutine(JumpRoutine(height, duration));

    /// <summary>
    /// A jump in world space that also glides by <paramref name="direction"/> (units per second at the start,
    /// falling linearly to nothing); its y part is ignored, the height comes from the curve above the start.
    /// </summary>
    public void DoJumpAndRoll(float height, Vector3 direction, float duration) => StartCoroutine(JumpAndRollRoutine(height, direction, duration));

    private IEnumerator JumpRoutine(float height, float duration)
    {
        var t = 0f;
        var start = Transform.LocalPosition;
        var current = Transform.LocalPosition;
        while (t < 1f)
        {
            current.Y = height * jumpCurve.Evaluate(t);
            Transform.LocalPosition = current;
            t += Time.DeltaTime / duration;
            yield return Wait.NextFrame;
        }

        Transform.LocalPosition = start;
    }

    private IEnumerator JumpAndRollRoutine(float height, Vector3 direction, float duration)
    {
        var t = 0f;
        var current = Transform.Position;
        var start = Transform.Position;

        // At most 1, where the hop in place stops short of it: a t landing on 1 takes one more step.
        while (t <= 1f)
        {
            current += direction * (1f - t) * Time.DeltaTime;
            current.Y = start.Y + (height * jumpCurve.Evaluate(t));
            Transform.Position = current;
            t += Time.DeltaTime / duration;
            yield return Wait.NextFrame;
        }
    }
}
