using System.Numerics;
using Jitter2.LinearMath;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>A dense piece's hull is built from a few dozen points that still span the whole piece.</summary>
public class HullSampleTests
{
    [Theory]
    [InlineData(100, 51)] // about 10,000 triangles
    [InlineData(24, 12)]
    public void A_dense_sphere_hull_keeps_a_few_dozen_points_and_its_reach(int segments, int rings)
    {
        const float radius = 0.5f;
        var sphere = MeshBuilder.Sphere(radius, segments, rings);
        var points = sphere.Vertices.Distinct().Select(v => v.ToJitter()).ToList();

        var sample = ConvexPoints.Reduce(points);
        Assert.InRange(sample.Count, 24, ConvexPoints.MaxHullPoints);

        var shape = ConvexPoints.Create(sphere.Vertices, out var thinBox);
        Assert.False(thinBox);
        Vector3[] directions = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(Vector3.One), Vector3.Normalize(new Vector3(1, -2, 3))];
        foreach (var d in directions)
        {
            var dir = d.ToJitter();
            shape.SupportMap(dir, out var support);
            var reach = JVector.Dot(support, dir);
            Assert.True(reach >= 0.9f * radius && reach <= radius * 1.0001f, $"reach {reach} along {d}, {sample.Count} points");
        }
    }
}
