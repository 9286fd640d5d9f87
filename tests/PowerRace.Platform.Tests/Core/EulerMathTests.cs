/*
 * Holds EulerMath to the exact results of the standard quaternion function, down to the last bit.
 * Chosen edge cases and a large random spread go through both functions, and Bits turns each
 * result into integers for comparison. A separate test checks that the degree version turns about
 * the expected axis.
 */
using System.Numerics;

namespace PowerRace.Platform.Tests.Core;

public class EulerMathTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { -0f, 0f, -0f },
        { 0.3f, -1.2f, 2.5f },
        { MathF.PI / 2f, MathF.PI / 2f, -MathF.PI / 2f }, // right at the range edge of the half angles
        { 1e-5f, -3e-9f, 2e-4f }, // tiny angles take the short series
        { 1e-5f, 2f, -3e-9f }, // tiny and large in one call
        { -1.5708f, 0f, 1.5708f },
        { 1234.5f, -987.25f, 3.14159f }, // far outside one turn
        { float.NaN, 0.5f, 0.25f },
        { float.PositiveInfinity, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Yaw_pitch_roll_is_the_standard_rotation_bit_for_bit(float yaw, float pitch, float roll) =>
        Assert.Equal(Bits(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll)), Bits(EulerMath.YawPitchRoll(yaw, pitch, roll)));

    [Fact]
    public void Yaw_pitch_roll_matches_the_standard_rotation_over_a_spread_of_angles()
    {
        // The fixed seed repeats the same angles on each run, so a mismatch can be reproduced.
        var random = new Random(20261225);
        var mismatches = new List<(float, float, float)>();
        for (var i = 0; i < 200_000; i++)
        {
            // Pick gives a signed zero in about a third of draws, so zero, tiny and large angles
            // often meet in one triple.
            var yaw = Pick(random);
            var pitch = Pick(random);
            var roll = Pick(random);
            if (Bits(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll)) != Bits(EulerMath.YawPitchRoll(yaw, pitch, roll)))
            {
                // Collected rather than asserted at once, so a failure lists the angles that
                // differ.
                mismatches.Add((yaw, pitch, roll));
            }
        }

        Assert.Empty(mismatches);
    }

    [Fact]
    public void Degrees_turn_about_the_named_axes()
    {
        var q = EulerMath.FromEulerDegrees(0f, 90f, 0f);
        // A quarter turn about y carries +z onto +x.
        var turned = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(0f, turned.Z, 5);
        // The y angle is the second argument in degrees but the first, yaw, in the standard call.
        Assert.Equal(Bits(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f)), Bits(q));
    }

    // Zeros of both signs, tiny angles, poses' usual range and whole turns.
    private static float Pick(Random random) => random.Next(6) switch
    {
        0 => 0f,
        1 => -0f,
        2 => (float)((random.NextDouble() * 2e-3) - 1e-3),
        3 => (float)((random.NextDouble() * 200) - 100),
        _ => (float)((random.NextDouble() * 8) - 4),
    };

    /// <summary>
    /// Comparing raw bits tells 0 from -0, which float equality treats as equal, and lets a NaN
    /// match a NaN with the same bits, which == would reject.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) => (
        BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y),
        BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
