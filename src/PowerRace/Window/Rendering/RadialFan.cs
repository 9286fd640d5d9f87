using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// The outline of a radial fill: a fan from the centre of a rectangle to its edge, from one angle to
/// another, taking in every corner on the way so the edges stay straight. Angles are screen degrees
/// (0 points right, 90 down; a positive sweep runs clockwise on screen).
/// </summary>
internal static class RadialFan
{
    /// <summary>
    /// Writes the fan's edge angles in sweep order into <paramref name="angles"/> (room for 12 is enough)
    /// and returns how many there are: the start, the corners passed, the end. 0 for an empty sweep.
    /// </summary>
    public static int Angles(float width, float height, float startDegrees, float sweepDegrees, Span<float> angles)
    {
        if (!(MathF.Abs(sweepDegrees) > 1e-4f) || !(width > 0f) || !(height > 0f))
        {
            return 0;
        }

        var sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        var end = startDegrees + sweep;
        var corner = MathF.Atan2(height, width) * 180f / MathF.PI;
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        var count = 0;
        angles[count++] = startDegrees;
        var firstInner = count;
        foreach (var c in corners)
        {
            if (sweep > 0f)
            {
                // The first turn of this corner past the start, then every turn short of the end.
                var a = c + (360f * MathF.Floor((startDegrees - c) / 360f)) + 360f;
                for (; a < end - 1e-3f; a += 360f)
                {
                    if (a > startDegrees + 1e-3f)
                    {
                        angles[count++] = a;
                    }
                }
            }
            else
            {
                var a = c - (360f * MathF.Floor((c - startDegrees) / 360f)) - 360f;
                for (; a > end + 1e-3f; a -= 360f)
                {
                    if (a < startDegrees - 1e-3f)
                    {
                        angles[count++] = a;
                    }
                }
            }
        }

        var inner = angles[firstInner..count];
        inner.Sort();
        if (sweep < 0f)
        {
            inner.Reverse();
        }

        angles[count++] = end;
        return count;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    public static Vector2 EdgePoint(ScreenRect rect, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var half = rect.Size / 2f;
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return rect.Center + (d * MathF.Min(tx, ty));
    }
}
