/*
 * Checks the geometry that the mesh builder produces: winding, normals, closed surfaces, bounds,
 * combining and cloning. The closed shapes run through two theories, one testing each triangle
 * against a point inside the shape, the other matching edges between neighbouring triangles. The
 * plane and the combined parts reuse the same facing check, with a reference point chosen to suit
 * each.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Tests.RenderingData;

public class MeshBuilderTests
{
    /// <summary>Each closed builder shape with a point inside it (faces must look away from it).</summary>
    public static TheoryData<string, Func<Mesh>, Vector3> ClosedShapes => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(1, 2, 3)), Vector3.Zero },
        { "icosphere flat", () => MeshBuilder.IcoSphere(0.5f, 1), Vector3.Zero },
        { "icosphere smooth", () => MeshBuilder.IcoSphere(1f, 2, flat: false), Vector3.Zero },
        { "uv sphere", () => MeshBuilder.Sphere(0.5f, 10, 6), Vector3.Zero },
        { "uv sphere flat", () => MeshBuilder.Sphere(0.5f, 8, 5, flat: true), Vector3.Zero },
        { "capsule", () => MeshBuilder.Capsule(0.4f, 2f, 10, 3), Vector3.Zero },
        { "capsule flat", () => MeshBuilder.Capsule(0.5f, 1f, 6, 1, flat: true), Vector3.Zero },
        { "cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 9), Vector3.Zero },
        { "cylinder flat", () => MeshBuilder.Cylinder(1f, 0.5f, 5, flat: true), Vector3.Zero },
        { "cone", () => MeshBuilder.Cone(0.5f, 1f, 7), new Vector3(0, -0.2f, 0) },
        { "wedge", () => MeshBuilder.Wedge(new Vector3(1, 1, 2)), new Vector3(0, -0.2f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_wind_clockwise_from_outside_and_normals_face_out(string shape, Func<Mesh> build, Vector3 inside)
    {
        var mesh = build();

        AssertFacesLookAwayFrom(mesh, mesh.Triangles, inside, shape);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_with_every_edge_walked_once_each_way(string shape, Func<Mesh> build, Vector3 inside)
    {
        // The shared shape data supplies three values, so the parameter has to exist, but the edge
        // check has no need of an inside point.
        _ = inside;
        var mesh = build();
        // Keyed by position and not by vertex index, because flat shading gives neighbouring faces
        // their own vertices at the same corner.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var from = Round(mesh.Vertices[tris[t + e]]);
                // The remainder closes the triangle: corners 0 to 1, 1 to 2, then 2 back to 0.
                var to = Round(mesh.Vertices[tris[t + ((e + 1) % 3)]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // Two triangles with the same winding walk their shared edge in opposite directions. A
            // count above 1 means a doubled or flipped face, and a missing reverse edge means a
            // hole.
            Assert.True(count == 1, $"{shape}: edge {from}->{to} is walked {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from}->{to} has no neighbour walking it back");
        }
    }

    [Fact]
    public void A_plane_faces_up_and_covers_its_size()
    {
        var plane = MeshBuilder.Plane(4, 6, 2, 3);

        // 2 by 3 cells, two triangles per cell and three indices per triangle give 36.
        Assert.Equal(2 * 3 * 2 * 3, plane.Triangles.Length);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // An open sheet has no inside, so a point below it stands in: facing away from that point
        // means facing up.
        AssertFacesLookAwayFrom(plane, plane.Triangles, new Vector3(0, -1, 0), "plane");
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(4, 0, 6)), plane.Bounds);
    }

    [Fact]
    public void Combine_places_tints_and_groups_parts_into_sub_meshes_and_a_mirrored_part_stays_outward()
    {
        var red = new Vector4(1, 0, 0, 1);
        var blue = new Vector4(0, 0, 1, 1);
        var box = MeshBuilder.Box(1f);
        var cone = MeshBuilder.Cone(0.5f, 1f, 6);

        // The two boxes share sub-mesh 0 but have the cone between them in the list, so the parts
        // must be grouped by sub-mesh and not just appended. The cone's scale of -1 in x mirrors
        // it, which would turn its faces inwards if the winding were kept.
        var mesh = MeshBuilder.Combine(
        [
            MeshPart.At(box, new Vector3(3, 0, 0), red, subMesh: 0),
            MeshPart.Placed(cone, new Vector3(-3, 0, 0), EulerMath.FromEulerDegrees(0, 0, 90), new Vector3(-1, 2, 1), blue, subMesh: 1),
            MeshPart.At(box, new Vector3(3, 2, 0), red, subMesh: 0),
        ]);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal((box.Triangles.Length * 2) + cone.Triangles.Length, mesh.TriangleIndexCount);
        Assert.Equal(box.Triangles.Length * 2, mesh.GetTriangles(0).Length);
        // The triangle entries index the shared vertex arrays, so each can look up its colour
        // directly.
        Assert.All(mesh.GetTriangles(0), i => Assert.Equal(red, mesh.Colors[i]));
        Assert.All(mesh.GetTriangles(1), i => Assert.Equal(blue, mesh.Colors[i]));

        // Parts keep their list order within a sub-mesh, so the first half of the indices belongs
        // to the box at y = 0 and the rest to the one at y = 2.
        var firstBox = mesh.GetTriangles(0)[..box.Triangles.Length];
        var secondBox = mesh.GetTriangles(0)[box.Triangles.Length..];
        AssertFacesLookAwayFrom(mesh, firstBox, new Vector3(3, 0, 0), "first box");
        AssertFacesLookAwayFrom(mesh, secondBox, new Vector3(3, 2, 0), "second box");

        // The cone's inside point (0, -0.2, 0) follows the same mirror, scale and turn as the cone.
        var coneMatrix = Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(0, 0, 90)) * Matrix4x4.CreateTranslation(-3, 0, 0);
        // Row-vector matrices apply from left to right: the scale takes (0, -0.2, 0) to (0, -0.4,
        // 0), then come the turn and the shift by -3 in x.
        AssertFacesLookAwayFrom(mesh, mesh.GetTriangles(1), Vector3.Transform(new Vector3(0, -0.2f, 0), coneMatrix), "mirrored cone");
    }

    [Fact]
    public void A_cloned_mesh_changes_alone()
    {
        var original = MeshBuilder.Box(1f);
        var copy = original.Clone();

        copy.Vertices[0] = new Vector3(9, 9, 9);
        // Writing an array element does not run the property's setter. Assigning the array back
        // does, and the copy's bounds checked below must include the moved corner.
        copy.Vertices = copy.Vertices;

        Assert.NotEqual(original.Vertices[0], copy.Vertices[0]);
        Assert.Equal(original.Triangles, copy.Triangles);
        // Equal contents in a separate array: a shared one would let a change to one mesh reach
        // the other.
        Assert.NotSame(original.Triangles, copy.Triangles);
        Assert.Equal(new Vector3(9, 9, 9), copy.Bounds.Max);
        Assert.Equal(new Vector3(0.5f), original.Bounds.Max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Sizes_that_are_not_positive_are_refused(float size)
    {
        // NaN is the subtle case: it compares false with everything, so a plain test for size <= 0
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(size));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.IcoSphere(size));
        // The first size is valid, so the refusal must come from the second one.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(0.5f, size));
    }

    /// <summary>
    /// Takes the indices separately so that a single sub-mesh or part can be checked against its
    /// own inside point. For a flat-faced convex shape, a face looks outwards exactly when its
    /// normal points away from a point inside.
    /// </summary>
    private static void AssertFacesLookAwayFrom(Mesh mesh, int[] tris, Vector3 inside, string shape)
    {
        Assert.NotEmpty(tris);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];

            // Clockwise seen from the front in the left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so a near-zero value means
            // collapsed corners and a direction that tells nothing.
            Assert.True(face.Length() > 1e-6f, $"{shape}: triangle {t / 3} is degenerate");
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[tris[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Smooth normals lean away from the face's own direction, so they need only lie on
                // the same side of it, not match it.
                Assert.True(Vector3.Dot(n, face) > 0f, $"{shape}: a normal of triangle {t / 3} disagrees with its winding");
            }
        }
    }

    /// <summary>
    /// Corners reached by different calculations can differ in the last digits; four decimals bring
    /// them to one key. Adding 0f turns the -0 that a value such as -0.00001 rounds to into plain
    /// 0.
    /// </summary>
    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
