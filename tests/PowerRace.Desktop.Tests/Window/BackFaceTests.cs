/*
 * Checks DynamicBatch.FacesAway against facing worked out independently of triangle winding. The
 * main test places a box with a random turn, position and eye, plain or mirrored, and derives each
 * face's outward normal from the box's own axes. The second test pins down the tolerance around a
 * triangle seen edge-on. Both random streams and expectations are local to the tests, and the
 * fixed seed makes every run the same.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>Moving meshes leave out, before the GPU sees them, exactly the triangles it would cull as facing away.</summary>
public class BackFaceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_placed_box_keeps_the_faces_towards_the_eye_and_drops_the_rest(bool mirrored)
    {
        var box = MeshBuilder.Box(1f);
        var tris = box.GetTriangles(0);
        var random = new Random(5);
        for (var round = 0; round < 200; round++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
            var scale = mirrored ? new Vector3(-1.5f, 0.7f, 1.2f) : new Vector3(1.5f, 0.7f, 1.2f);
            // The centre's z is at least 10 and the eye's is below 8, while the box reaches only
            // about 1.02 from its centre, so the eye is never inside it.
            var centre = new Vector3(Next(random) * 20f, Next(random) * 5f, 30f + (Next(random) * 20f));
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            var eye = new Vector3(Next(random) * 8f, 3f + Next(random), Next(random) * 8f);
            Matrix4x4.Invert(world, out var inverse);
            // Normals need the inverse transpose: under uneven scale the world matrix itself would
            // tilt them off their faces.
            var normals = Matrix4x4.Transpose(inverse);
            var kept = 0;
            for (var t = 0; t < tris.Length; t += 3)
            {
                // As placed: a mirroring matrix swaps the last two corners.
                var a = Vector3.Transform(box.Vertices[tris[t]], world);
                var b = Vector3.Transform(box.Vertices[tris[mirrored ? t + 2 : t + 1]], world);
                var c = Vector3.Transform(box.Vertices[tris[mirrored ? t + 1 : t + 2]], world);
                // The face's outward normal from the box's own axes, whatever the winding.
                var local = (box.Vertices[tris[t]] + box.Vertices[tris[t + 1]] + box.Vertices[tris[t + 2]]) / 3f;
                // The centroid of a face triangle has its largest component along the face's axis:
                // on the face x = 0.5 it is 0.5 there and about 0.17 in size on the other two.
                var axis = Vector3.Abs(local);
                var localNormal = axis.X >= axis.Y && axis.X >= axis.Z ? new Vector3(MathF.Sign(local.X), 0f, 0f)
                    : axis.Y >= axis.Z ? new Vector3(0f, MathF.Sign(local.Y), 0f) : new Vector3(0f, 0f, MathF.Sign(local.Z));
                var outward = Vector3.Normalize(Vector3.TransformNormal(localNormal, normals));
                var toward = Vector3.Dot(outward, eye - a);
                var seen = toward > 0f;
                // Within 0.01 of the face's plane rounding could decide the answer, so such
                // triangles are not compared, though they still count towards kept.
                if (MathF.Abs(toward) > 0.01f)
                {
                    Assert.Equal(!seen, DynamicBatch.FacesAway(a, b, c, eye));
                }

                kept += seen ? 1 : 0;
            }

            // From outside a box at most three faces, two triangles each, are seen, and at least one.
            Assert.InRange(kept, 2, 6);
        }
    }

    [Fact]
    public void A_triangle_seen_edge_on_is_kept()
    {
        var a = new Vector3(0f, 0f, 10f);
        var b = new Vector3(1f, 0f, 10f);
        var c = new Vector3(0f, 1f, 10f);

        Assert.False(DynamicBatch.FacesAway(a, b, c, new Vector3(5f, 5f, 10f)));
        // The eye is 0.0005 off the plane z = 10, and the triangle must be kept from this side as
        // well as from exactly within the plane.
        Assert.False(DynamicBatch.FacesAway(a, b, c, new Vector3(5f, 5f, 10.0005f)));
        // At 0.01 off the plane just one of the two sides must drop the triangle; the test leaves
        // open which one.
        Assert.True(DynamicBatch.FacesAway(a, b, c, new Vector3(5f, 5f, 10.01f)) ^ DynamicBatch.FacesAway(a, b, c, new Vector3(5f, 5f, 9.99f)));
    }

    private static float Next(Random r) => ((float)r.NextDouble() * 2f) - 1f;
}
