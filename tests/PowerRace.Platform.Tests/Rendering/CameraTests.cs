/*
 * Checks the mapping between world and screen and the choice of the main camera. Projection tests
 * place a camera, project points onto a 1280 by 720 screen whose y grows downwards, and send a ray
 * back through the resulting pixel. The main camera test surrounds the right camera with ones that
 * must be passed over.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.RenderingData;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(0f, 1f, 0f, 5f, 1, 0)] // looking along +z, +x is right of centre
    [InlineData(0f, 0f, 1f, 5f, 0, -1)] // +y is above centre (smaller screen y)
    [InlineData(90f, 5f, 0f, 0f, 0, 0)] // turned to +x, a point on +x is dead centre
    [InlineData(90f, 5f, 0f, -1f, 1, 0)] // turned to +x, −z is on the right
    [InlineData(180f, -1f, 0f, -5f, 1, 0)] // turned to −z, −x is on the right
    public void World_points_land_where_a_left_handed_view_puts_them(float yaw, float x, float y, float z, int right, int down)
    {
        using var t = new TestWorld();
        var cam = t.Create("cam").AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), Screen);

        Assert.True(p.Z > 0f, "the point is in front");
        // 640 and 360 are half the screen size, so the offsets are measured from its centre.
        Assert.Equal(right, Side(p.X - 640f));
        Assert.Equal(down, Side(p.Y - 360f));
    }

    [Fact]
    public void A_point_at_the_edge_of_the_view_lands_on_the_screen_edge_and_the_ray_through_a_pixel_finds_the_point_again()
    {
        using var t = new TestWorld();
        var cam = t.Create("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Transform.Position = new Vector3(2, 3, -4);
        cam.Transform.EulerAngles = new Vector3(20, 30, 0);

        // Half the vertical view at 90 degrees: as far up as ahead.
        var top = cam.Transform.Position + (cam.Transform.Forward * 10f) + (cam.Transform.Up * 10f);
        // Half of 90 degrees is 45, whose tangent is 1, so 10 up at 10 ahead lies on the top edge,
        // where y = 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(top, Screen).Y, 2);

        var target = new Vector3(5, 1, 12);
        var screen = cam.WorldToScreenPoint(target, Screen);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
        // The ray starts on the near plane, not at the camera, so the distance is measured from
        // its origin; the dot product is a length because the direction is a unit vector.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.True(Vector3.Distance(target, ray.GetPoint(along)) < 1e-3f);
        Assert.Equal(cam.Near, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_camera_tagged_main()
    {
        using var t = new TestWorld();
        // The three cameras that must be skipped are created before the right one, so a search
        // that forgot a condition would meet them first.
        var untagged = t.Create("other").AddComponent<Camera>();
        var hidden = t.Create("hidden");
        hidden.Tag = Camera.MainCameraTag;
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var off = t.Create("off");
        off.Tag = Camera.MainCameraTag;
        off.AddComponent<Camera>().Enabled = false;
        var main = t.Create("main");
        main.Tag = Camera.MainCameraTag;
        var mainCamera = main.AddComponent<Camera>();

        Assert.Same(mainCamera, Camera.FindMain(t.World));
        Assert.True(mainCamera.IsMain);
        Assert.False(untagged.IsMain);

        t.World.Destroy(main);
        t.Host.RunFrame();
        // The hidden and the disabled camera still carry the tag, yet neither may step in.
        Assert.Null(Camera.FindMain(t.World));
    }

    /// <summary>
    /// Offsets under half a pixel count as centred, which absorbs rounding: 640.3 gives 0, 641
    /// gives 1. A NaN offset makes Math.Sign throw, so it fails the test too.
    /// </summary>
    private static int Side(float offset) => MathF.Abs(offset) < 0.5f ? 0 : Math.Sign(offset);
}
