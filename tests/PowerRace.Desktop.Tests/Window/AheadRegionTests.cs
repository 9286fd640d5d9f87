/*
 * Checks the region of eye positions from which a scenery patch, or a building ahead of a camera,
 * may be drawn without its hidden faces. Region builds the shared patch region, while the tests of
 * Before make their own from an eye and a near side. Each test compares HidesTriangle or Contains
 * with geometry worked out here: cross products for facing, and reach constants for the limits.
 * The random test draws its triangles and eyes through Inside, Offset and Between from a fixed
 * seed, so a failure repeats.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>The look of a scenery patch from well ahead leaves out only faces that no eye there can see.</summary>
public class AheadRegionTests
{
    /// <summary>
    /// The patch is a cube of side 4 centred on (-8, 2, 102), so the sphere around it has a radius
    /// of half its diagonal, about 3.46.
    /// </summary>
    private static readonly Vector3 PatchMin = new(-10f, 0f, 100f);
    private static readonly Vector3 PatchMax = new(-6f, 4f, 104f);

    private static AheadRegion Region()
    {
        var centre = (PatchMin + PatchMax) / 2f;
        return new AheadRegion(PatchMin, PatchMax, centre, (PatchMax - PatchMin).Length() / 2f);
    }

    [Fact]
    public void A_hidden_face_faces_away_from_every_eye_in_the_region()
    {
        var region = Region();
        var centre = (PatchMin + PatchMax) / 2f;
        // The furthest z at which an eye straight before the patch still has the whole sphere at
        // least LowDetailFrom away.
        var edge = centre.Z - ((PatchMax - PatchMin).Length() / 2f) - DetailLevel.LowDetailFrom;
        var random = new Random(11);
        var hidden = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = Inside(random);
            // The first corner lies in the patch, but the other two may stick out of it by up to 1
            // on each axis.
            var b = a + Offset(random);
            var c = a + Offset(random);
            if (!region.HidesTriangle(a, b, c))
            {
                continue;
            }

            hidden++;
            // Left unnormalised, because only the sign of the dot product below is used.
            var n = Vector3.Cross(b - a, c - a);
            for (var e = 0; e < 50; e++)
            {
                // Candidates span the full reach across and up, and run 1 past the edge in z, so
                // some fall outside the region and Contains has to sort them out.
                var eye = new Vector3(
                    Between(random, PatchMin.X - AheadRegion.Reach, PatchMax.X + AheadRegion.Reach),
                    Between(random, PatchMin.Y - AheadRegion.Reach, PatchMax.Y + AheadRegion.Reach),
                    Between(random, edge - 60f, edge + 1f));
                if (region.Contains(eye))
                {
                    // Strictly below zero: an eye lying in the triangle's plane would fail too.
                    Assert.True(Vector3.Dot(n, eye - a) < 0f, $"triangle {a} {b} {c} is seen from {eye}");
                }
            }
        }

        // The sample must hold hidden faces for the check to mean anything.
        Assert.InRange(hidden, 200, 3800);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(-1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1f, false)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 1f, 0f, false)]
    public void A_box_far_ahead_loses_only_its_back(float x, float y, float z, bool hidden)
    {
        // The region reaches past the box on every side across, so its sides can be seen; only its back cannot.
        var region = Region();
        var box = MeshBuilder.Box(1f);
        var centre = (PatchMin + PatchMax) / 2f;
        var normal = new Vector3(x, y, z);
        var tris = box.GetTriangles(0);
        var found = 0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = box.Vertices[tris[t]] + centre;
            var b = box.Vertices[tris[t + 1]] + centre;
            var c = box.Vertices[tris[t + 2]] + centre;

            // The box's own winding: the cross product of its edges points out of the box.
            var outward = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Proves the corner order before it is relied on: with inward winding the expected
            // results below would be reversed.
            Assert.True(Vector3.Dot(outward, ((a + b + c) / 3f) - centre) > 0f);
            // The faces of a box meet at right angles, so the dot product is about 1 for the face
            // under test and 0 or -1 for the others.
            if (Vector3.Dot(outward, normal) > 0.99f)
            {
                found++;
                Assert.Equal(hidden, region.HidesTriangle(a, b, c));
            }
        }

        // A face is two triangles. Without this count the test would pass even if no triangle
        // matched the normal.
        Assert.Equal(2, found);
    }

    [Fact]
    public void From_inside_the_region_the_whole_patch_is_far()
    {
        var region = Region();
        var centre = (PatchMin + PatchMax) / 2f;
        var radius = (PatchMax - PatchMin).Length() / 2f;
        var edge = centre.Z - radius - DetailLevel.LowDetailFrom;

        Assert.True(region.Contains(new Vector3(0f, 3f, edge - 0.01f)));
        // The distance along z alone is already radius + LowDetailFrom + 0.01, so the sideways
        // offset of Reach can only take the eye further away.
        Assert.True(DetailLevel.IsFar(new Vector3(-8f - AheadRegion.Reach, 2f, edge - 0.01f), centre, radius));
        Assert.False(region.Contains(new Vector3(0f, 3f, edge + 0.5f)));
        Assert.False(region.Contains(new Vector3(PatchMax.X + AheadRegion.Reach + 0.5f, 3f, 0f)));
        Assert.False(region.Contains(new Vector3(0f, PatchMin.Y - AheadRegion.Reach - 0.5f, 0f)));
    }

    /// <summary>
    /// The bottom counts as hidden because the building stands at y = 0 and the region, though it
    /// dips below the eye's height of 5, is expected to stay above the ground.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1f, false)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, -1f, 0f, true)]
    public void A_building_beside_the_track_seen_from_before_keeps_only_its_sides_towards_the_camera(float x, float y, float z, bool hidden)
    {
        // A 12 m building standing on the ground from 8 m to the right of a camera at 5 m, 40 m before it: only its
        // side towards the track and its face towards the camera can be seen from anywhere in the region.
        var region = AheadRegion.Before(new Vector3(0f, 5f, -10f), nearZ: 30f);
        // Scaling comes before the move, so the unit box spans x 8 to 14, y 0 to 12 and z 30 to
        // 40; its front lies exactly on the region's near side.
        var world = Matrix4x4.CreateScale(6f, 12f, 10f) * Matrix4x4.CreateTranslation(11f, 6f, 35f);
        var box = MeshBuilder.Box(1f);
        var tris = box.GetTriangles(0);
        var found = 0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = Vector3.Transform(box.Vertices[tris[t]], world);
            var b = Vector3.Transform(box.Vertices[tris[t + 1]], world);
            var c = Vector3.Transform(box.Vertices[tris[t + 2]], world);
            if (Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), new Vector3(x, y, z)) > 0.99f)
            {
                found++;
                Assert.Equal(hidden, region.HidesTriangle(a, b, c));
            }
        }

        Assert.Equal(2, found);
    }

    [Fact]
    public void The_region_before_reaches_a_little_across_and_up_from_the_eye_and_no_further_than_the_near_side()
    {
        var region = AheadRegion.Before(new Vector3(-2f, 5f, -10f), nearZ: 30f);

        // Both points sit exactly on limits, which shows that the bounds across, up, down and at
        // the near side are inclusive.
        Assert.True(region.Contains(new Vector3(-2f - AheadRegion.AcrossReach, 5f + AheadRegion.UpReach, 30f)));
        // A point far behind the eye is inside as well: the region has a near side at z = 30 but
        // does not stop at the eye's own z of -10.
        Assert.True(region.Contains(new Vector3(-2f + AheadRegion.AcrossReach, 5f - AheadRegion.UpReach, -500f)));
        Assert.False(region.Contains(new Vector3(-2f, 5f, 30.01f)));
        Assert.False(region.Contains(new Vector3(-2f + AheadRegion.AcrossReach + 0.01f, 5f, 0f)));
        Assert.False(region.Contains(new Vector3(-2f, 5f - AheadRegion.UpReach - 0.01f, 0f)));
    }

    private static Vector3 Inside(Random r) =>
        new(Between(r, PatchMin.X, PatchMax.X), Between(r, PatchMin.Y, PatchMax.Y), Between(r, PatchMin.Z, PatchMax.Z));

    private static Vector3 Offset(Random r) => new(Between(r, -1f, 1f), Between(r, -1f, 1f), Between(r, -1f, 1f));

    /// <summary>
    /// NextDouble lies in [0, 1), so this spreads values evenly from min up to max.
    /// </summary>
    private static float Between(Random r, float min, float max) => min + ((float)r.NextDouble() * (max - min));
}
