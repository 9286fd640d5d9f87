/*
 * Cuts small closed solids with MeshSlicer.Slice and compares both parts with areas and volumes
 * worked out by hand or by a second method. The fixed-shape theories run through SliceAndCheck,
 * which holds the rules for any closed source. Tests with open, jittered or bare meshes, or with
 * special options, call Slice directly and check only what still applies to them. With default
 * options the cap becomes a new sub-mesh after the source's own, so for a source with one sub-mesh
 * the sides are sub-mesh 0 and the cap is sub-mesh 1.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;
using static PowerRace.Platform.Tests.Slicing.SliceGeometry;

namespace PowerRace.Platform.Tests.Slicing;

public class MeshSlicerTests
{
    /// <summary>
    /// Relative: it is multiplied by the volume of the whole mesh before use. The cap areas in
    /// SliceAndCheck are compared with an absolute 1e-4 instead.
    /// </summary>
    private const double VolumeTolerance = 1e-4;

    /// <summary>Both parts closed and outward, volumes adding up, caps of the expected area facing out of their part.</summary>
    private static (Mesh Positive, Mesh Negative) SliceAndCheck(Mesh mesh, Vector3 point, Vector3 normal, double capArea, string label)
    {
        // Both are taken before the cut, and the vertices as a copy, because comparing the live
        // array with itself afterwards could not reveal a change made in place.
        var version = mesh.Version;
        var vertices = mesh.Vertices.ToArray();
        Assert.True(MeshSlicer.Slice(mesh, point, normal, out var positive, out var negative), $"{label}: the plane should cut");

        // The old sub-mesh count doubles as the index of the cap: a source with one sub-mesh gives
        // parts with two, and the cap is number 1.
        var cap = mesh.SubMeshCount;
        Assert.Equal(cap + 1, positive.SubMeshCount);
        Assert.Equal(cap + 1, negative.SubMeshCount);
        AssertWatertight(positive, $"{label} positive");
        AssertWatertight(negative, $"{label} negative");
        var whole = Volume(mesh);
        // The sum below would also hold if one part were the whole mesh and the other empty, so
        // each part must have a volume of its own.
        Assert.True(Volume(positive) > 0 && Volume(negative) > 0, $"{label}: volumes {Volume(positive)} and {Volume(negative)}");
        Assert.Equal(whole, Volume(positive) + Volume(negative), VolumeTolerance * whole);
        Assert.Equal(capArea, Area(positive, cap), 1e-4);
        Assert.Equal(capArea, Area(negative, cap), 1e-4);
        // The positive part lies on the side the normal points to, so its cap looks back along
        // -normal, while the negative part's cap looks along +normal.
        AssertCapFaces(positive, cap, -normal, $"{label} positive");
        AssertCapFaces(negative, cap, normal, $"{label} negative");
        var size = Size(mesh);
        // The allowance grows with the size of the source, not of the part, so a tiny piece is
        // held to the same distance as a large one.
        Assert.True(WorstSide(positive.Vertices, point, normal, +1) <= 1e-4f * size, $"{label}: a positive vertex lies below the plane");
        Assert.True(WorstSide(negative.Vertices, point, normal, -1) <= 1e-4f * size, $"{label}: a negative vertex lies above the plane");
        AssertNoDegenerateTriangles(positive, $"{label} positive");
        AssertNoDegenerateTriangles(negative, $"{label} negative");

        // The source is an asset other objects may share: it stays as it was.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(vertices, mesh.Vertices);
        return (positive, negative);
    }

    /// <summary>
    /// The third case points down its axis, so the test also covers a positive part on the low
    /// side. Just one component of each normal is non-zero, and the sign arithmetic further down
    /// relies on that.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(0, 0, -1, 2)]
    public void A_box_cut_through_its_middle_gives_two_closed_halves_of_half_the_size(float nx, float ny, float nz, int axis)
    {
        // Three different edge lengths make a mixed-up axis show: the cross-section is 2 * 3 = 6
        // along x, 1 * 3 = 3 along y and 1 * 2 = 2 along z.
        var size = new Vector3(1, 2, 3);
        var box = MeshBuilder.Box(size);
        var normal = new Vector3(nx, ny, nz);
        var area = axis switch { 0 => size.Y * size.Z, 1 => size.X * size.Z, _ => size.X * size.Y };

        var (positive, negative) = SliceAndCheck(box, Vector3.Zero, normal, area, "box");

        // Half of 1 * 2 * 3 is 3 for each part.
        Assert.Equal(size.X * size.Y * size.Z / 2, Volume(positive), 1e-5);
        Assert.Equal(size.X * size.Y * size.Z / 2, Volume(negative), 1e-5);

        // The positive half reaches from the middle to the face the normal points at.
        var half = size / 2;
        // Gives +1 or -1. For the normal (0, 0, -1) the positive half spans z from -1.5 to 0, so
        // its maximum must be 0 and its minimum sign * half = -1.5.
        var sign = nx + ny + nz;
        Assert.Equal(0f, sign > 0 ? positive.Bounds.Min[axis] : positive.Bounds.Max[axis], 5);
        Assert.Equal(sign * half[axis], sign > 0 ? positive.Bounds.Max[axis] : positive.Bounds.Min[axis], 5);
        Assert.Equal(0f, sign > 0 ? negative.Bounds.Max[axis] : negative.Bounds.Min[axis], 5);
        // The two axes the plane doesn't cut keep their full length. The remainder wraps the
        // index, so axis 2 looks at axes 0 and 1; one is checked on each half.
        Assert.Equal(size[(axis + 1) % 3], positive.Bounds.Size[(axis + 1) % 3], 5);
        Assert.Equal(size[(axis + 2) % 3], negative.Bounds.Size[(axis + 2) % 3], 5);
    }

    /// <summary>Cross-sections a convex-hull cap would get wrong: concave, several loops, holes, an island in a hole.</summary>
    public static TheoryData<string, Func<Mesh>, Vector3, Vector3, double> CrossSections => new()
    {
        { "L across its depth (concave)", SliceShapes.LBlock, new Vector3(0, 0, 0.5f), Vector3.UnitZ, 5 },
        { "U across its depth (concave)", SliceShapes.UBlock, new Vector3(0, 0, 0.4f), -Vector3.UnitZ, 7 },
        { "U through both legs (two loops)", SliceShapes.UBlock, new Vector3(0, 1.5f, 0), Vector3.UnitY, 2 },
        { "L along its long arm (collinear rim points)", SliceShapes.LBlock, new Vector3(0.5f, 0, 0), Vector3.UnitX, 3 },
        { "ring across its hole (a hole)", () => SliceShapes.Ring(), new Vector3(0, 0.5f, 0), Vector3.UnitY, 8 },
        { "hollow box through its cavity (a hole)", SliceShapes.HollowBox, new Vector3(0, 2.3f, 0), -Vector3.UnitY, 12 },
        { "ring with a pillar in its hole (an island in a hole)", SliceShapes.RingWithPillar, new Vector3(0, 0.5f, 0), Vector3.UnitY, 17 },
        { "ring on a tilted plane (a hole, slanted)", () => SliceShapes.Ring(4), new Vector3(2, 0.5f, 2), new Vector3(0.1f, 1, 0.05f), 12 * Math.Sqrt(1.0125) },
    };

    /// <summary>
    /// The tilted ring shows how a slanted area is found: the section seen along y is 12, and it
    /// grows by the length of the normal over its y component. That length is the root of 0.01 + 1
    /// + 0.0025, hence 12 * sqrt(1.0125).
    /// </summary>
    [Theory]
    [MemberData(nameof(CrossSections))]
    public void Caps_fill_exactly_the_cross_section_whatever_its_shape(string label, Func<Mesh> build, Vector3 point, Vector3 normal, double capArea)
    {
        SliceAndCheck(build(), point, normal, capArea, label);
    }

    /// <summary>Planes that run exactly through vertices and along edges, or a hair's breadth beside them.</summary>
    public static TheoryData<string, Func<Mesh>, Vector3, Vector3, double> ExactPlanes => new()
    {
        { "box corner cut off through three corners", () => MeshBuilder.Box(1f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(1, 1, 1), Math.Sqrt(3) / 2 },
        { "box through two opposite edges", () => MeshBuilder.Box(1f), Vector3.Zero, new Vector3(1, -1, 0), Math.Sqrt(2) },
        { "box through one edge and across a face diagonal", () => MeshBuilder.Box(1f), new Vector3(0.5f, 0.5f, 0), new Vector3(1, -2, 0), Math.Sqrt(1.25) },
        { "L along a grid plane full of vertices", SliceShapes.LBlock, new Vector3(0, 1, 0), Vector3.UnitY, 1 },
        { "U a hair above a grid plane", SliceShapes.UBlock, new Vector3(0, 1 + 1e-7f, 0), Vector3.UnitY, 2 },
        { "U a hair below a grid plane", SliceShapes.UBlock, new Vector3(0, 1 - 1e-7f, 0), Vector3.UnitY, 2 },
        { "U just above a grid plane", SliceShapes.UBlock, new Vector3(0, 1 + 2e-4f, 0), Vector3.UnitY, 2 },
        { "U just below a grid plane", SliceShapes.UBlock, new Vector3(0, 1 - 2e-4f, 0), Vector3.UnitY, 3 },
        { "flat icosphere through its poles", () => MeshBuilder.IcoSphere(1f, 2), Vector3.Zero, Vector3.UnitZ, IcoSphereSection() },
    };

    /// <summary>
    /// The U rows show the tolerance at work. Offsets of 1e-7 either way give area 2, the same as a
    /// plane lying on the grid, where only the feet of the two legs need a cap. At 2e-4 the plane
    /// counts as off the grid: above it cuts the two legs (2), below it cuts the base (3).
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactPlanes))]
    public void Planes_through_vertices_and_edges_leave_no_cracks(string label, Func<Mesh> build, Vector3 point, Vector3 normal, double capArea)
    {
        SliceAndCheck(build(), point, normal, capArea, label);
    }

    [Fact]
    public void The_box_corner_is_cut_off_as_a_tetrahedron_through_its_own_corners()
    {
        // The plane is x + y + z = -0.5. Only the corner (-0.5, -0.5, -0.5), with sum -1.5, lies
        // below it, so the negative part is a tetrahedron of volume 1/6 and the positive part
        // keeps 5/6.
        var box = MeshBuilder.Box(1f);
        var normal = new Vector3(1, 1, 1);

        Assert.True(MeshSlicer.Slice(box, new Vector3(0.5f, -0.5f, -0.5f), normal, out var positive, out var negative));

        Assert.Equal(1.0 / 6, Volume(negative), 1e-6);
        Assert.Equal(5.0 / 6, Volume(positive), 1e-6);

        // Every cap corner is a corner of the box: nothing new is made where the plane meets a vertex.
        var cap = negative.GetTriangles(1);
        // Three indices are one triangle. The comparison after it is exact, without a tolerance,
        // so a corner recomputed with a rounding error would fail.
        Assert.Equal(3, cap.Length);
        Assert.All(cap, i => Assert.Equal(Vector3.One * 0.5f, Vector3.Abs(negative.Vertices[i])));
    }

    [Fact]
    public void Cut_points_a_float_apart_are_welded_so_a_mesh_whose_vertex_copies_disagree_still_gets_whole_caps()
    {
        // Each face of a flat sphere has its own copy of every corner; nudge every copy its own way, as an
        // imported mesh's copies often are, so no two cut points of neighbouring faces match exactly.
        var exact = MeshBuilder.IcoSphere(1f, 2);
        // Cloned first, because the exact sphere is still needed to supply the expected cap area.
        var jittered = exact.Clone();
        var random = new GameRandom(5);
        // Each coordinate moves by at most 2e-6, far less than the 1e-4 by which the cap areas may
        // differ, so the exact sphere remains a fair reference.
        jittered.Vertices = [.. exact.Vertices.Select(v => v + (new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * 2e-6f))];
        var point = new Vector3(0.1f, -0.2f, 0.05f);
        var normal = new Vector3(0.4f, 1, 0.3f);
        // The cap of the exact sphere serves as the expected area, which avoids working out a
        // slanted section by hand. A cap with a missing piece would come out smaller than this.
        Assert.True(MeshSlicer.Slice(exact, point, normal, out var reference, out _));

        Assert.True(MeshSlicer.Slice(jittered, point, normal, out var positive, out var negative));

        Assert.Equal(Area(reference, 1), Area(positive, 1), 1e-4);
        Assert.Equal(Area(reference, 1), Area(negative, 1), 1e-4);
        AssertCapFaces(positive, 1, -normal, "positive");
        AssertCapFaces(negative, 1, normal, "negative");
    }

    /// <summary>
    /// Touching counts as missing. The box spans -0.5 to 0.5, so on the plane x + y + z = 1.5 only
    /// the corner (0.5, 0.5, 0.5) is met and nothing lies beyond it. The 1e-7 case is within the
    /// tolerance and is treated like the face itself.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Misses => new()
    {
        { "beside the box", new Vector3(2, 0, 0), Vector3.UnitX },
        { "beside the box, facing it", new Vector3(-2, 0, 0), Vector3.UnitX },
        { "on its top face", new Vector3(0, 0.5f, 0), Vector3.UnitY },
        { "on its top face, facing down", new Vector3(0, 0.5f, 0), -Vector3.UnitY },
        { "a hair beyond its top face", new Vector3(0, 0.5f + 1e-7f, 0), Vector3.UnitY },
        { "touching one corner", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1, 1, 1) },
        { "touching one edge", new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_leaves_the_mesh_on_one_side_makes_no_parts(string label, Vector3 point, Vector3 normal)
    {
        _ = label;
        // A miss is an ordinary result: it returns false with both parts null and doesn't throw.
        Assert.False(MeshSlicer.Slice(MeshBuilder.Box(1f), point, normal, out var positive, out var negative));
        Assert.Null(positive);
        Assert.Null(negative);
    }

    [Fact]
    public void Vertex_data_is_blended_along_cut_edges_and_caps_get_their_own()
    {
        // Colours and uvs that vary linearly over the mesh must still fit that law at every cut point.
        var sphere = MeshBuilder.Sphere(1f, 16, 9);
        // Linear blending reproduces a linear function exactly, apart from rounding. So the value
        // computed from a cut point's position must equal the value blended between the ends of
        // its edge; a value copied from the nearer end would fail.
        static Vector4 ColourAt(Vector3 p) => new(0.5f + (p.X / 2), 0.5f + (p.Y / 2), 0.5f - (p.Z / 2), 1);
        static Vector2 UvAt(Vector3 p) => new(p.X + (2 * p.Z), p.Y);
        sphere.Colors = [.. sphere.Vertices.Select(ColourAt)];
        sphere.Uvs = [.. sphere.Vertices.Select(UvAt)];
        var normal = new Vector3(0.3f, 1, -0.2f);

        Assert.True(MeshSlicer.Slice(sphere, new Vector3(0, 0.1f, 0), normal, out var positive, out var negative));

        foreach (var part in new[] { positive, negative })
        {
            // One entry per vertex, cap vertices included, or the arrays would no longer line up
            // by index.
            Assert.Equal(part.Vertices.Length, part.Colors.Length);
            Assert.Equal(part.Vertices.Length, part.Uvs.Length);
            // Only the sides are held to the two laws. The cap's vertices stand at the same places
            // but carry colours of their own, checked after this.
            var side = part.GetTriangles(0);
            Assert.All(side, i =>
            {
                var p = part.Vertices[i];
                Assert.True(Vector4.Distance(ColourAt(p), part.Colors[i]) < 1e-5f, $"colour at {p}");
                Assert.True(Vector2.Distance(UvAt(p), part.Uvs[i]) < 1e-5f, $"uv at {p}");
                // A blend of two different unit normals is shorter than 1, so this holds at cut
                // points only if the result is normalised again.
                Assert.Equal(1f, part.Normals[i].Length(), 4);

                // A smooth sphere's normals point away from its centre, at cut points too.
                Assert.True(Vector3.Dot(Vector3.Normalize(p), part.Normals[i]) > 0.95f);
            });
            Assert.All(part.GetTriangles(1), i => Assert.Equal(Vector4.One, part.Colors[i]));
        }

        // The cap is one flat face on each part; its vertices are its own, not shared with the sides.
        Assert.Empty(positive.GetTriangles(0).Intersect(positive.GetTriangles(1)));
    }

    [Fact]
    public void Each_source_sub_mesh_stays_a_sub_mesh_and_the_cap_goes_where_the_options_say()
    {
        // The boxes span x from -1.5 to -0.5 and from 0.5 to 1.5, so the sign of x tells which
        // source sub-mesh a vertex came from.
        var two = MeshBuilder.Combine(
        [
            MeshPart.At(MeshBuilder.Box(1f), new Vector3(-1, 0, 0), Vector4.One, subMesh: 0),
            MeshPart.At(MeshBuilder.Box(1f), new Vector3(1, 0, 0), Vector4.One, subMesh: 1),
        ]);
        var normal = Vector3.UnitY;

        Assert.True(MeshSlicer.Slice(two, Vector3.Zero, normal, out var positive, out _));
        Assert.Equal(3, positive.SubMeshCount);
        Assert.True(positive.GetTriangles(0).All(i => positive.Vertices[i].X <= 0f));
        Assert.True(positive.GetTriangles(1).All(i => positive.Vertices[i].X >= 0f));
        // Each box adds a unit square to the same cap sub-mesh, 1 + 1 = 2.
        Assert.Equal(2, Area(positive, 2), 5);

        // Naming an existing sub-mesh merges the cap into it. Both boxes' caps go there, so
        // sub-mesh 1 has half of its 6 plus 2, which is 5, while sub-mesh 0 keeps just its half,
        // 3.
        Assert.True(MeshSlicer.Slice(two, Vector3.Zero, normal, out positive, out _, new SliceOptions { CapSubMesh = 1 }));
        Assert.Equal(2, positive.SubMeshCount);
        Assert.Equal(Area(two, 0) / 2, Area(positive, 0), 4);
        Assert.Equal((Area(two, 1) / 2) + 2, Area(positive, 1), 4);

        // An index past the end extends the list: index 4 means five sub-meshes, and the unused
        // numbers 2 and 3 stay empty so that the cap keeps the number asked for.
        Assert.True(MeshSlicer.Slice(two, Vector3.Zero, normal, out positive, out _, new SliceOptions { CapSubMesh = 4 }));
        Assert.Equal(5, positive.SubMeshCount);
        Assert.Empty(positive.GetTriangles(2));
        Assert.Empty(positive.GetTriangles(3));
        Assert.Equal(2, Area(positive, 4), 5);
    }

    [Fact]
    public void A_cut_of_a_mesh_with_holes_in_its_surface_caps_what_closes_and_leaves_the_rest_open()
    {
        // A closed box beside a box with its +x face missing: only the closed one's section can be capped.
        var closed = MeshBuilder.Box(1f);
        var open = MeshBuilder.Box(1f);
        var kept = new List<int>();
        var tris = open.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            // Box faces are flat, so the normal of a triangle's first corner speaks for the whole
            // triangle. Triangles facing +x are dropped and the rest are kept in whole groups of
            // three.
            if (!(open.Normals[tris[t]].X > 0.5f))
            {
                kept.AddRange(tris[t..(t + 3)]);
            }
        }

        open.Triangles = [.. kept];
        var both = MeshBuilder.Combine([MeshPart.At(closed, new Vector3(-2, 0, 0), Vector4.One), MeshPart.At(open, new Vector3(2, 0, 0), Vector4.One)]);

        Assert.True(MeshSlicer.Slice(both, Vector3.Zero, Vector3.UnitY, out var positive, out var negative));

        // The closed box's section is 1. An area of 2 would mean that the open outline had been
        // capped as well.
        Assert.Equal(1, Area(positive, 1), 5);
        Assert.Equal(1, Area(negative, 1), 5);
        Assert.True(positive.GetTriangles(1).All(i => positive.Vertices[i].X < 0));

        // An open surface on its own: parts without caps, and no failure.
        Assert.True(MeshSlicer.Slice(MeshBuilder.Plane(2, 2, 3, 3), Vector3.Zero, Vector3.UnitX, out positive, out negative));
        // The cap sub-mesh exists even when nothing could be capped; it just has no triangles. The
        // sides still add up to the 2 by 2 plane.
        Assert.Empty(positive.GetTriangles(1));
        Assert.Equal(4, Area(positive, 0) + Area(negative, 0), 5);
    }

    [Fact]
    public void A_mesh_without_normals_gets_them_and_its_cap_stays_flat()
    {
        var box = MeshBuilder.Box(1f);
        // Only positions and triangles are given, so normals, colours and uvs are missing.
        var bare = new Mesh { Vertices = box.Vertices, Triangles = box.Triangles };

        Assert.True(MeshSlicer.Slice(bare, Vector3.Zero, Vector3.UnitZ, out var positive, out var negative));

        AssertCapFaces(positive, 1, -Vector3.UnitZ, "positive");
        AssertCapFaces(negative, 1, Vector3.UnitZ, "negative");
        // Colours and uvs the source lacks stay empty, even though the cap is new geometry.
        Assert.Empty(positive.Colors);
        Assert.Empty(positive.Uvs);
    }

    /// <summary>
    /// Each row spoils one argument and leaves the others valid, so a refusal can only come from
    /// that one. A null in the last column leaves the options at their defaults.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, SliceOptions?> BadArguments => new()
    {
        { "zero normal", Vector3.Zero, Vector3.Zero, null },
        { "normal not a number", Vector3.Zero, new Vector3(float.NaN, 1, 0), null },
        { "point at infinity", new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitY, null },
        { "negative cap sub-mesh", Vector3.Zero, Vector3.UnitY, new SliceOptions { CapSubMesh = -1 } },
        { "no tolerance", Vector3.Zero, Vector3.UnitY, new SliceOptions { RelativeTolerance = 0 } },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_with_a_clear_error(string label, Vector3 point, Vector3 normal, SliceOptions? options)
    {
        _ = label;
        // ThrowsAny also accepts subclasses, such as ArgumentOutOfRangeException, so the test
        // fixes the kind of error and not its exact type.
        Assert.ThrowsAny<ArgumentException>(() => MeshSlicer.Slice(MeshBuilder.Box(1f), point, normal, out _, out _, options));
    }

    /// <summary>The flat icosphere's section through z = 0: a polygon through its equator points.</summary>
    private static double IcoSphereSection()
    {
        // Measured independently: the cut of the convex solid is the convex polygon of its edge crossings.
        var mesh = MeshBuilder.IcoSphere(1f, 2);
        var points = new List<Vector2>();
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = mesh.Vertices[tris[t + e]];
                var b = mesh.Vertices[tris[t + ((e + 1) % 3)]];
                // Only the first end of each edge is tested, since every corner of a triangle is
                // the first end of one of its edges. A crossing is not computed when the other end
                // lies on the plane, as that corner is added by its own turn.
                if (MathF.Abs(a.Z) < 1e-6f)
                {
                    points.Add(new Vector2(a.X, a.Y));
                }
                else if ((a.Z < 0) != (b.Z < 0) && MathF.Abs(b.Z) >= 1e-6f)
                {
                    // The fraction puts z at 0: with a.Z = 0.2 and b.Z = -0.3 it is 0.2 / 0.5 =
                    // 0.4, and 0.2 - 0.4 * 0.5 = 0.
                    var p = Vector3.Lerp(a, b, a.Z / (a.Z - b.Z));
                    points.Add(new Vector2(p.X, p.Y));
                }
            }
        }

        // Sorting by angle gives the outline in order because the section is convex and has the
        // origin inside. Neighbouring triangles add the same point more than once; equal points
        // end up side by side and add no area.
        var ordered = points.OrderBy(p => MathF.Atan2(p.Y, p.X)).ToList();
        double area = 0;
        for (var i = 0; i < ordered.Count; i++)
        {
            var a = ordered[i];
            var b = ordered[(i + 1) % ordered.Count];
            // Each term is twice the signed area of the triangle from the origin to a and b,
            // positive in this counter-clockwise order, hence the halving at the end. The
            // remainder joins the last point to the first.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area / 2;
    }
}
