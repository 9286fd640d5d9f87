using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;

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

    public static TheoryData<string> Clouds => ["sphere", "sphere piece", "flat sphere piece", "box corners", "seeded cloud"];

    /// <summary>
    /// The sample must be Jitter's own, point for point and in order (the pieces' mass and contacts follow from
    /// it), while the points are walked once per direction instead of once per triangle corner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clouds))]
    public void The_cached_sampling_picks_the_same_points_walking_each_direction_once(string cloud)
    {
        var points = Cloud(cloud);

        var sample = ConvexPoints.Reduce(points);
        Assert.Equal(ShapeHelper.SampleHull(points, 2), sample);

        var cache = new SupportCache(new VertexSupportMap(points.ToArray()));
        Assert.Equal(ShapeHelper.SampleHull(points, 2), ShapeHelper.SampleHull(cache, 2));
        Assert.Equal(42, cache.Walks);
        Assert.Equal(ShapeHelper.SampleHull(points, 1), ShapeHelper.SampleHull(cache, 1));
        Assert.Equal(42, cache.Walks);
    }

    /// <summary>Every direction, ties on a box's faces and edges included, gets the very point Jitter's own vertex map gives.</summary>
    [Theory]
    [MemberData(nameof(Clouds))]
    public void The_cached_support_answers_as_jitters_vertex_map_does(string cloud)
    {
        var points = Cloud(cloud);
        var own = new SupportCache(new VertexSupportMap(points.ToArray()));
        var jitter = new VertexSupportMap(points.ToArray());
        var random = new Random(11);
        var directions = new List<JVector> { JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ };
        for (var i = 0; i < 400; i++)
        {
            // Whole-number directions meet box corners and mirrored points in ties.
            directions.Add(i % 2 == 0
                ? new JVector(random.Next(-2, 3), random.Next(-2, 3), random.Next(-2, 3))
                : new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        }

        foreach (var d in directions)
        {
            own.SupportMap(d, out var mine);
            jitter.SupportMap(d, out var theirs);
            Assert.Equal(theirs, mine);
        }
    }

    /// <summary>The thread's shared sampler is reset for each hull: nothing of the last cloud's directions leaks into the next.</summary>
    [Fact]
    public void Sampling_one_cloud_after_another_gives_each_its_own_sample()
    {
        var first = Cloud("sphere piece");
        var second = Cloud("seeded cloud");
        var third = Cloud("box corners");
        Assert.Equal(ShapeHelper.SampleHull(first, 2), ConvexPoints.Reduce(first));
        Assert.Equal(ShapeHelper.SampleHull(second, 2), ConvexPoints.Reduce(second));
        Assert.Equal(ShapeHelper.SampleHull(third, 2), ConvexPoints.Reduce(third));
        Assert.Equal(ShapeHelper.SampleHull(first, 2), ConvexPoints.Reduce(first));
    }

    private static List<JVector> Cloud(string name)
    {
        switch (name)
        {
            case "sphere":
                return Distinct(MeshBuilder.Sphere(0.5f, 100, 51));
            case "sphere piece":
            case "flat sphere piece":
                var sphere = MeshBuilder.Sphere(0.5f, 40, 21, flat: name == "flat sphere piece");
                Assert.True(MeshSlicer.Slice(sphere, new Vector3(0.02f, 0.05f, -0.03f), new Vector3(0.3f, 1f, -0.2f), out var upper, out _));
                return Distinct(upper!);
            case "box corners":
                // Ties everywhere: many directions reach several corners equally far.
                return Distinct(MeshBuilder.Box(new Vector3(1f, 2f, 0.5f)));
            default:
                var random = new Random(7);
                var cloud = new List<JVector>();
                for (var i = 0; i < 500; i++)
                {
                    cloud.Add(new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                }

                return cloud;
        }
    }

    private static List<JVector> Distinct(Mesh mesh) => mesh.Vertices.Distinct().Select(v => v.ToJitter()).ToList();
}
