using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>Baked and uploaded triangles go nearest plane first, so what lies behind fails the depth test before it is shaded.</summary>
public class TriangleOrderTests
{
    // An eye on the track's middle, at a race camera's height, before the scenery along z.
    private static readonly Vector3 Eye = new(0f, 5f, -10f);

    [Fact]
    public void A_window_built_after_its_wall_is_drawn_before_the_wall_it_covers_and_far_faces_come_last()
    {
        // A building's box 8 away across the track, then a window panel 3 cm in front of its side towards the track.
        var wall = Placed(MeshBuilder.Box(1f), Matrix4x4.CreateScale(4f, 10f, 6f) * Matrix4x4.CreateTranslation(10f, 5f, 20f));
        var window = Quad(new Vector3(7.97f, 4f, 18f), new Vector3(7.97f, 4f, 22f), new Vector3(7.97f, 5.3f, 22f), new Vector3(7.97f, 5.3f, 18f));
        var triangles = wall.Concat(window).ToList();
        var order = Ordered(triangles);

        var windows = Enumerable.Range(wall.Count, window.Count).Select(i => order.IndexOf(i)).ToList();
        var side = Enumerable.Range(0, wall.Count).Where(i => IsOnPlaneX(triangles[i], 8f)).Select(i => order.IndexOf(i)).ToList();
        Assert.Equal(2, side.Count);
        Assert.True(windows.Max() < side.Min(), $"window drawn at {string.Join(",", windows)}, the side behind it at {string.Join(",", side)}");

        // Nearest plane first throughout; the four faces that turn away from the eye (the far side, the back, the top
        // above the eye and the bottom below it) last, in the order they were built.
        var keys = order.Select(i => Key(triangles[i])).ToList();
        Assert.Equal(keys.Order(), keys);
        var away = order.Where(i => Key(triangles[i]) == TriangleOrder.FacingAway).ToList();
        Assert.Equal(8, away.Count);
        Assert.Equal(away.Order(), away);
        Assert.Equal(away, order.TakeLast(8));
    }

    [Fact]
    public void Faces_in_one_plane_keep_the_order_they_were_built_in()
    {
        // The track and a stripe painted in its plane: the later one wins the depth tie, as before ordering. The
        // ground plane below is farther from the eye and goes after both.
        var ground = Quad(new Vector3(-20f, -0.02f, 0f), new Vector3(-20f, -0.02f, 80f), new Vector3(20f, -0.02f, 80f), new Vector3(20f, -0.02f, 0f));
        var track = Quad(new Vector3(-4f, 0f, 0f), new Vector3(-4f, 0f, 80f), new Vector3(4f, 0f, 80f), new Vector3(4f, 0f, 0f));
        var stripe = Quad(new Vector3(-4f, 0f, 40f), new Vector3(-4f, 0f, 41f), new Vector3(4f, 0f, 41f), new Vector3(4f, 0f, 40f));
        var order = Ordered([.. ground, .. track, .. stripe]);

        Assert.Equal([2, 3, 4, 5, 0, 1], order);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 1f, 1f, 1f, 0f, 3000)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 1f, 0f, 1f, TriangleOrder.FacingAway)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 2f, 2f, 2f, TriangleOrder.FacingAway)]
    public void A_key_is_the_eyes_height_above_the_faces_plane_in_millimetres(
        float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, int expected)
    {
        // A triangle in the plane x = 1 wound towards −x, the same wound away, and one with no area; the eye at x = −2.
        var key = TriangleOrder.Key(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(cx, cy, cz), new Vector3(-2f, 0.5f, 0.5f));
        Assert.Equal(expected, key);
    }

    [Fact]
    public void An_order_can_be_reused_for_the_next_bake()
    {
        var order = new TriangleOrder();
        order.Add(5);
        order.Add(1);
        order.Sort();
        order.Clear();
        order.Add(TriangleOrder.FacingAway);
        order.Add(7);
        order.Add(7);
        order.Sort();

        Assert.Equal(3, order.Count);
        Assert.Equal([1, 2, 0], Enumerable.Range(0, order.Count).Select(order.TriangleAt));
    }

    private static bool IsOnPlaneX((Vector3 A, Vector3 B, Vector3 C) t, float x) =>
        MathF.Abs(t.A.X - x) < 1e-4f && MathF.Abs(t.B.X - x) < 1e-4f && MathF.Abs(t.C.X - x) < 1e-4f;

    private static int Key((Vector3 A, Vector3 B, Vector3 C) t) => TriangleOrder.Key(t.A, t.B, t.C, Eye);

    private static List<int> Ordered(List<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        var order = new TriangleOrder();
        foreach (var t in triangles)
        {
            order.Add(Key(t));
        }

        order.Sort();
        return [.. Enumerable.Range(0, order.Count).Select(order.TriangleAt)];
    }

    private static List<(Vector3 A, Vector3 B, Vector3 C)> Placed(Mesh mesh, Matrix4x4 world)
    {
        var tris = mesh.GetTriangles(0);
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < tris.Length; t += 3)
        {
            list.Add((Vector3.Transform(mesh.Vertices[tris[t]], world), Vector3.Transform(mesh.Vertices[tris[t + 1]], world), Vector3.Transform(mesh.Vertices[tris[t + 2]], world)));
        }

        return list;
    }

    /// <summary>Two triangles of the quad p, q, r, s, wound so that (q − p) × (r − p) is its front.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Quad(Vector3 p, Vector3 q, Vector3 r, Vector3 s) => [(p, q, r), (p, r, s)];
}
