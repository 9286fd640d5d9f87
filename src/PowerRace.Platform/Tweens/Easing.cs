/*
 * Turns a tween's linear progress into the fraction of the way its value has moved. Tween.Advance
 * calls Evaluate each moving frame short of the end and passes the result to Apply. Nothing is
 * stored or clamped, so the back curves return values outside [0, 1].
 */
namespace PowerRace.Platform.Tweens;

/// <summary>The curves behind <see cref="Ease"/>: each maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    // The customary overshoot of the back curves (about 10 %).
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled by 0.5, so the larger constant, about 2.59, keeps the
    /// pull-back near 10 % of the whole distance.
    /// </summary>
    private const float InOutOvershoot = Overshoot * 1.525f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased progress for linear progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // Both halves give 0.5 at the midpoint, so the value doesn't jump; t = 0.75 gives
                // 1 - 2 * 0.0625 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - (u * u * u);
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                var u = 1f - t;
                return 1f - (4f * u * u * u);
            }

            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack:
                return t * t * (((Overshoot + 1f) * t) - Overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (u * u * (((Overshoot + 1f) * u) + Overshoot));
            }

            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    var s = 2f * t;
                    return 0.5f * s * s * (((InOutOvershoot + 1f) * s) - InOutOvershoot);
                }

                // Runs from -1 to 0 over the second half; t = 0.75 gives v = -0.5 and a result of
                // about 1.1, past the target.
                var v = (2f * t) - 2f;
                return 0.5f * ((v * v * (((InOutOvershoot + 1f) * v) + InOutOvershoot)) + 2f);
            }

            default:
                // Linear has no case of its own and lands here.
                return t;
        }
    }
}
