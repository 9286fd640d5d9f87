using System.Numerics;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>
/// The throws of blow-ups of 10, one per seed: each is (r1 × 10, 3, r2 × 10) with r1 in [−1, 1] and r2 from
/// <c>forwardMin</c> to 1, and over the seeds the draws spread.
/// </summary>
internal sealed class BlastThrows(float forwardMin)
{
    private readonly List<Vector3> _throws = [];

    /// <summary>Checks the impulse <paramref name="body"/> was just given lies in the blast's box, and keeps it.</summary>
    public void Add(Rigidbody body)
    {
        var impulse = body.Velocity * body.Mass;
        Assert.InRange(impulse.X, -10f, 10f);
        Assert.Equal(3f, impulse.Y, 4);
        Assert.InRange(impulse.Z, forwardMin * 10f, 10f);
        _throws.Add(impulse);
    }

    /// <summary>The blast is drawn afresh: both sides, and forward pushes below <paramref name="low"/> and above <paramref name="high"/>, turn up.</summary>
    public void AssertSpread(float low, float high)
    {
        Assert.Contains(_throws, t => t.X < -2f);
        Assert.Contains(_throws, t => t.X > 2f);
        Assert.Contains(_throws, t => t.Z < low);
        Assert.Contains(_throws, t => t.Z > high);
    }
}
