/*
 * Stops a NaN or infinite tween target with an exception; TweenRunner.To runs the check before it
 * builds the tween, so a rejected target leaves nothing in its list.
 */
using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>Argument checks shared by the ways of starting a tween: a NaN target would spread through the scene.</summary>
internal static class TweenChecks
{
    public static void Finite(float value, string name)
    {
        // IsFinite is false for NaN and both infinities; float.MaxValue still passes.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A tween's target must be a finite number.");
        }
    }

    public static void Finite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(name, value, "A tween's target must be finite.");
        }
    }

    public static void Finite(Vector4 value, string name)
    {
        // One bad component is enough: (1, 1, 1, NaN) throws.
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            throw new ArgumentOutOfRangeException(name, value, "A tween's target must be finite.");
        }
    }
}
