using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;
using static PowerRace.Platform.Tests.Slicing.SliceGeometry;

namespace PowerRace.Platform.Tests.Slicing;

/// <summary>Seeded random planes through closed solids, each slice checked against the invariants every cut must keep.</summary>
public class MeshSlicerPropertyTests
{
    private const int PlanesPerShape = 40;
    private const int NearCornerPlanes = 150;

    /// <summary>Closed solids in a random pose (turned, stretched, sheared); convex ones are centred on the origin.</summary>
    public static TheoryData<string, Func<Mesh>, bool> Solids => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(1, 2, 3)), true },
        { "flat icosphere", () => MeshBuilder.IcoSphere(1f, 2), true },
        { "smooth uv sphere", () => MeshBuilder.Sphere(1f, 24, 13), true },
        { "capsule", () => MeshBuilder.Capsule(0.5f, 2f, 12, 4), true },
        { "flat cylinder", () => MeshBuilder.Cylinder(0.5f, 1.5f, 9, flat: true), true },
        { "L block", SliceShapes.LBlock, false },
        { "U block", SliceShapes.UBlock, false },
        { "hollow box", SliceShapes.HollowBox, false },
        { "ring with a pillar", SliceShapes.RingWithPillar, false },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Random_planes_always_give_two_closed_outward_parts_that_add_up_to_the_whole(string label, Func<Mesh> build, bool convex)
    {
        var random = new GameRandom((ulong)label.Length * 7919);
        var cuts = 0;
        for (var k = 0; k < PlanesPerShape; k++)
        {
            var mesh = SliceShapes.Transformed(build(), RandomPose(random, convex));
            var size = Size(mesh);
            var normal = RandomDirection(random);

            // A convex solid is cut by any plane through a point inside it; a concave one may be missed.
            var point = convex
                ? Vector3.Lerp(Vector3.Zero, mesh.Vertices[random.Range(0, mesh.Vertices.Length)], random.Range(0f, 0.9f))
                : mesh.Bounds.Min + (mesh.Bounds.Size * new Vector3(random.Range(0.1f, 0.9f), random.Range(0.1f, 0.9f), random.Range(0.1f, 0.9f)));
            var what = $"{label}, plane {k} through {point} along {normal}";

            if (!CheckCut(mesh, point, normal, what, out var positive, out var negative))
            {
                Assert.False(convex, $"{what}: a plane through the inside of a convex solid must cut it");
                continue;
            }

            cuts++;
            Assert.True(WorstSide(negative.Vertices, point, normal, -1) <= 1e-4f * size, $"{what}: a vertex of the negative part lies above the plane");
            Assert.True(WorstSide(positive.Vertices, point, normal, +1) <= 1e-4f * size, $"{what}: a vertex of the positive part lies below the plane");
        }

        Assert.True(cuts >= PlanesPerShape / 2, $"{label}: only {cuts} of {PlanesPerShape} planes cut");
    }

    /// <summary>
    /// Planes that pass a box corner at 1 to 1.5 times the on-plane tolerance, on either side: the corner is then
    /// clearly off the plane, so it is either cut off as a tiny piece or missed, and both must hold up.
    /// </summary>
    [Theory]
    [InlineData("plain box", false, true)]
    [InlineData("posed box", true, true)]
    [InlineData("plain box, any direction", false, false)]
    [InlineData("posed box, any direction", true, false)]
    public void Planes_that_just_miss_a_sharp_corner_give_two_closed_parts_or_none(string label, bool posed, bool cornerOnly)
    {
        var random = new GameRandom(((ulong)label.Length * 104_729) + 17);
        var cuts = 0;
        for (var k = 0; k < NearCornerPlanes; k++)
        {
            var box = MeshBuilder.Box(new Vector3(1, 2, 3));
            var mesh = posed ? SliceShapes.Transformed(box, RandomPose(random, convex: true)) : box;
            var corner = mesh.Vertices[random.Range(0, mesh.Vertices.Length)];
            var normal = cornerOnly ? DirectionFacingFrom(random, mesh, corner) : RandomDirection(random);
            var side = random.Range(0, 2) == 0 ? 1f : -1f;
            var distance = side * random.Range(1f, 1.5f) * SliceOptions.Default.RelativeTolerance * Size(mesh);
            var point = corner - (Vector3.Normalize(normal) * distance);
            if (CheckCut(mesh, point, normal, $"{label}, plane {k} through {point} along {normal}"))
            {
                cuts++;
            }
        }

        // Half the planes lie beyond the corner, and a corner whose cut points would weld counts as on the plane.
        Assert.True(cuts >= NearCornerPlanes / 10, $"{label}: only {cuts} of {NearCornerPlanes} planes cut");
    }

    /// <summary>
    /// The plane passes the corner at 1.28 times the tolerance: some of the corner's cut points lie within the
    /// tolerance of one another, so the corner counts as on the plane and the plane only touches the box. Moved
    /// out to about four times the tolerance, it cuts off a tip, and both parts are closed.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(3.1f, true)]
    public void A_plane_beside_a_box_corner_touches_it_or_cuts_off_a_closed_tip(float farther, bool cuts)
    {
        var box = MeshBuilder.Box(new Vector3(1, 2, 3));
        var corner = new Vector3(-0.5f, -1f, 1.5f);
        var point = new Vector3(-0.49998313f, -0.99997884f, 1.4999728f);
        var normal = new Vector3(-0.43999243f, -0.5512146f, 0.7089211f);
        point = corner + ((point - corner) * farther);

        Assert.Equal(cuts, CheckCut(box, point, normal, $"box corner, {farther} times as far"));
    }

    /// <summary>Slices and checks both parts; a miss must leave every vertex on one side.</summary>
    private static bool CheckCut(Mesh mesh, Vector3 point, Vector3 normal, string what) =>
        CheckCut(mesh, point, normal, what, out _, out _);

    /// <summary>Slices and checks both parts, and hands them back; a miss must leave every vertex on one side.</summary>
    private static bool CheckCut(
        Mesh mesh, Vector3 point, Vector3 normal, string what, [NotNullWhen(true)] out Mesh? positive, [NotNullWhen(true)] out Mesh? negative)
    {
        var size = Size(mesh);
        if (!MeshSlicer.Slice(mesh, point, normal, out positive, out negative))
        {
            Assert.True(WorstSide(mesh.Vertices, point, normal, +1) < 1e-4f * size || WorstSide(mesh.Vertices, point, normal, -1) < 1e-4f * size, $"{what}: missed, yet vertices lie on both sides");
            return false;
        }

        AssertWatertight(positive, $"{what}, positive");
        AssertWatertight(negative, $"{what}, negative");
        var whole = Volume(mesh);
        var above = Volume(positive);
        var below = Volume(negative);
        Assert.True(above > 0 && below > 0, $"{what}: volumes {above} and {below}");
        Assert.True(Math.Abs(above + below - whole) <= 1e-4 * whole, $"{what}: {above} + {below} is not {whole}");
        AssertNoDegenerateTriangles(positive, $"{what}, positive");
        AssertNoDegenerateTriangles(negative, $"{what}, negative");
        AssertCapFaces(positive, 1, -normal, $"{what}, positive");
        AssertCapFaces(negative, 1, normal, $"{what}, negative");
        Assert.Equal(Area(positive, 1), Area(negative, 1), 1e-4 * size * size);
        return true;
    }

    /// <summary>A direction along which <paramref name="corner"/> stands out beyond every other vertex of the solid.</summary>
    private static Vector3 DirectionFacingFrom(GameRandom random, Mesh mesh, Vector3 corner)
    {
        while (true)
        {
            var n = Vector3.Normalize(RandomDirection(random));
            var reach = Vector3.Dot(n, corner);
            if (mesh.Vertices.All(v => v == corner || Vector3.Dot(n, v) < reach - (0.01f * Size(mesh))))
            {
                return n;
            }
        }
    }

    private static Matrix4x4 RandomPose(GameRandom random, bool convex)
    {
        var rotation = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
        var scale = new Vector3(random.Range(0.5f, 2f), random.Range(0.5f, 2f), random.Range(0.5f, 2f));
        var shear = Matrix4x4.Identity;
        shear.M21 = random.Range(-0.4f, 0.4f);
        var placement = Matrix4x4.CreateScale(scale) * shear * Matrix4x4.CreateFromQuaternion(rotation);
        return convex ? placement : placement * Matrix4x4.CreateTranslation(random.Range(-5f, 5f), random.Range(-5f, 5f), random.Range(-5f, 5f));
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        while (true)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() is > 0.01f and <= 1f)
            {
                return v;
            }
        }
    }
}
