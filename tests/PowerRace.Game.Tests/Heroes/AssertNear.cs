using System.Numerics;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>Equality of positions and turns up to the rounding that parenting and sums of frame times bring.</summary>
internal static class AssertNear
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static void Equal(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"Expected {expected}, got {actual}.");
}
