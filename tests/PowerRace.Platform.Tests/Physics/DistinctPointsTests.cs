using System.Numerics;
using Jitter2.LinearMath;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>A collider's points are gathered once each, in the order the mesh has them, whatever came before.</summary>
public class DistinctPointsTests
{
    public static TheoryData<string> Meshes => ["flat sphere", "smooth sphere", "flat box", "round grid"];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Gathers_the_same_points_in_the_same_order_as_a_set_would(string name)
    {
        var vertices = Mesh(name);
        var scale = new Vector3(2f, 0.5f, 1.25f);
        var expected = vertices.Select(v => v * scale).Distinct().Select(v => v.ToJitter()).ToList();

        // A larger build first, so the kept table has stale slots and more room than this mesh needs.
        DistinctPoints.Shared.Gather(MeshBuilder.Sphere(0.7f, 64, 33, flat: true).Vertices, Vector3.One);

        Assert.Equal(expected, DistinctPoints.Shared.Gather(vertices, scale));
    }

    [Fact]
    public void Skips_points_that_are_not_finite_and_takes_minus_zero_as_zero()
    {
        Vector3[] points =
        [
            new(-0f, 1f, 2f), new(float.NaN, 0f, 0f), new(0f, 1f, 2f), new(float.PositiveInfinity, 1f, 2f),
            new(3f, -0f, -0f), new(3f, 0f, 0f), new(-0f, 1f, 2f),
        ];

        var gathered = DistinctPoints.Shared.Gather(points, Vector3.One);

        Assert.Equal([new JVector(-0f, 1f, 2f), new JVector(3f, -0f, -0f)], gathered);
        Assert.True(float.IsNegative(gathered[0].X), "the first of the equal points is the one kept");
    }

    private static Vector3[] Mesh(string name) => name switch
    {
        "flat sphere" => MeshBuilder.Sphere(0.5f, 40, 21, flat: true).Vertices,
        "smooth sphere" => MeshBuilder.Sphere(0.5f, 40, 21).Vertices,
        "flat box" => MeshBuilder.Box(new Vector3(1f, 2f, 0.5f)).Vertices,
        // Whole and half coordinates only: the case a weak hash of the bits would pile into a few slots.
        _ => [.. Enumerable.Range(0, 4000).Select(i => new Vector3(i % 20 * 0.5f, i / 20 % 20, i / 400 * 0.25f)), .. Enumerable.Range(0, 400).Select(i => new Vector3(i % 20 * 0.5f, i / 20, 0f))],
    };
}
