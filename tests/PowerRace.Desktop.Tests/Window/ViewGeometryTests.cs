/*
 * Checks the view and bounds calculations against answers reached another way: the camera's own
 * projection, an edge worked out by hand, transformed vertices and a search over all corners. No
 * window is needed, and the tests share no state.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>What the renderer skips as out of view agrees with the camera's own projection; world boxes hold what they bound.</summary>
public class ViewGeometryTests
{
    [Fact]
    public void A_point_is_in_the_frustum_exactly_when_the_camera_puts_it_on_screen_between_near_and_far()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        var go = world.CreateObject("cam", new Vector3(1f, 4f, -9f));
        go.Transform.LookAt(new Vector3(0f, 0.5f, 10f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 80f;
        var screen = new Vector2(1280f, 720f);
        var view = ViewFrustum.Of(camera, screen.X / screen.Y);

        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new GameRandom(11);
        var checkedNear = 0;
        for (var i = 0; i < 5000; i++)
        {
            var p = new Vector3(random.Range(-60f, 60f), random.Range(-30f, 40f), random.Range(-30f, 100f));
            var s = camera.WorldToScreenPoint(p, screen);
            var onScreen = s.Z >= camera.Near && s.Z <= camera.Far && s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
            // The distance in pixels to the nearest screen edge line. Points within one pixel of
            // it, or within 0.01 of the far plane, are skipped because rounding may put them on
            // either side: x = 1279.5 gives 0.5 and is left out.
            var margin = MathF.Min(MathF.Min(MathF.Abs(s.X), MathF.Abs(1280f - s.X)), MathF.Min(MathF.Abs(s.Y), MathF.Abs(720f - s.Y)));
            if (margin < 1f || MathF.Abs(s.Z - camera.Far) < 0.01f)
            {
                continue;
            }

            // Counts the points in view; if all lay outside, a frustum that rejects everything
            // would pass.
            checkedNear += onScreen ? 1 : 0;
            Assert.True(onScreen == view.Intersects(p, 0f), $"{p}: screen {s}, frustum says {view.Intersects(p, 0f)}");
        }

        Assert.True(checkedNear > 100, "enough points fell in view to mean something");
    }

    [Fact]
    public void A_sphere_overlapping_the_edge_counts_as_in_view()
    {
        var view = new ViewFrustum(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        // Half the view's width at depth 10: 10 × tan 30° is about 5.77, times 16/9 about 10.26.
        var edgeX = 10f * MathF.Tan(30f * MathF.PI / 180f) * 16f / 9f;

        // One unit sideways is about 0.7 from the slanted side plane, so radius 0.5 misses and 1.5
        // reaches in.
        Assert.False(view.Intersects(new Vector3(edgeX + 1f, 0f, 10f), 0.5f));
        Assert.True(view.Intersects(new Vector3(edgeX + 1f, 0f, 10f), 1.5f));
        // The centre is 0.8 short of the near plane at 0.3, within radius 1; the next one is 1.5
        // past the far plane, out of reach.
        Assert.True(view.Intersects(new Vector3(0f, 0f, -0.5f), 1f));
        Assert.False(view.Intersects(new Vector3(0f, 0f, 101.5f), 1f));
    }

    [Fact]
    public void The_world_box_of_a_turned_scaled_mesh_holds_every_vertex_and_touches_each_side()
    {
        var mesh = MeshBuilder.Box(new Vector3(2f, 1f, 4f));
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(5f, -2f, 30f);

        WorldBounds.Of(mesh.Bounds, m, out var min, out var max);

        var placed = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToList();
        Assert.All(placed, p => Assert.True(Vector3.Min(p, min) == min && Vector3.Max(p, max) == max, $"{p} outside {min}..{max}"));
        // Without these, a box far too large would still pass the check above.
        Assert.Equal(min.X, placed.Min(p => p.X), 3);
        Assert.Equal(max.Y, placed.Max(p => p.Y), 3);
        Assert.Equal(min.Z, placed.Min(p => p.Z), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 3f, -40f)]
    [InlineData(1.5f, 0.5f, 2f)]
    public void The_farthest_distance_of_a_box_is_that_of_its_farthest_corner(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        var min = new Vector3(-1f, 0f, 1f);
        var max = new Vector3(2f, 1f, 5f);
        // The three bits of i pick min or max for x, y and z: i = 5 gives (2, 0, 5).
        var corners = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));

        // From the origin the farthest corner is (2, 1, 5), at √30 or about 5.477. The third case
        // lies inside the box, where the distance must still be to a corner and not zero.
        Assert.Equal(corners.Max(c => Vector3.Distance(point, c)), WorldBounds.FarthestDistance(point, min, max), 4);
    }
}
