/*
 * Checks where a follow rig puts a camera while a hero runs along +z and a test host steps the
 * frames. Scene builds the shared setup: the running hero, a camera tagged as the main one and a
 * rig that follows the hero at a fixed offset. Each test then changes the rig, runs some frames
 * and compares the camera with where the hero ended up, so an exact match needs the rig to act
 * after the hero's Update in the same frame.
 */
using System.Numerics;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.CameraRig;

public class VirtualCameraRigTests
{
    private static readonly Vector3 Offset = new(0, 3, -6);

    /// <summary>Moves its object along +z in Update, as a hero runs.</summary>
    private sealed class Runner : Component
    {
        public float speed = 6f;

        protected internal override void Update() => Transform.Position += new Vector3(0, 0, speed * Time.DeltaTime);
    }

    private static (Transform Hero, VirtualCameraRig Rig, Camera Camera) Scene(TestWorld t)
    {
        var hero = t.Create("hero");
        hero.AddComponent<Runner>();
        var cameraObject = t.Create("camera");
        // The rig is not handed this camera; the tag is what makes it the main one, which a rig
        // without a TargetCamera drives.
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        var rig = t.Create("cv").AddComponent<VirtualCameraRig>();
        rig.Follow = hero.Transform;
        rig.Offset = Offset;
        return (hero.Transform, rig, camera);
    }

    [Fact]
    public void A_rigid_rig_puts_the_main_camera_at_the_target_plus_the_world_offset_and_stays_put_once_follow_is_cleared()
    {
        using var t = new TestWorld();
        var (hero, rig, camera) = Scene(t);
        hero.EulerAngles = new Vector3(0, 90, 0); // the offset is not turned with the target

        t.Host.RunFrames(30);

        Assert.Equal(hero.Position + Offset, camera.Transform.Position);
        Assert.Equal(hero.Position + Offset, rig.Transform.Position);

        rig.Follow = null;
        var left = camera.Transform.Position;
        t.Host.RunFrames(30);

        // 30 frames at 6 units a second carry the hero 3 units on from a spot 6 ahead of the
        // camera; asking for 2.9 leaves room for rounding.
        Assert.True(hero.Position.Z > left.Z + 6f + 2.9f, "the hero ran on");
        Assert.Equal(left, camera.Transform.Position);

        // With nothing to follow the rig can be moved by hand (or by a tween) and the camera goes with it.
        rig.Transform.Position = new Vector3(0, 3.5f, 40);
        rig.Transform.EulerAngles = new Vector3(20, 0, 0);
        t.Host.RunFrame();
        Assert.Equal(new Vector3(0, 3.5f, 40), camera.Transform.Position);
        Assert.Equal(rig.Transform.Rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void A_damped_rig_lags_behind_then_catches_up_and_aims_at_its_look_at_target()
    {
        using var t = new TestWorld();
        var (hero, rig, camera) = Scene(t);
        rig.PositionDamping = 0.3f;
        rig.LookAt = hero;
        t.Host.RunFrame();
        Assert.Equal(hero.Position + Offset, camera.Transform.Position); // the first frame places it outright

        t.Host.RunFrames(30);
        var lag = hero.Position.Z + Offset.Z - camera.Transform.Position.Z;
        // Here that is 6 × 0.3 = 1.8, while an undamped rig would give 0 and fail.
        Assert.InRange(lag, 1f, 2.5f); // about speed × damping behind at a steady run

        hero.GetComponent<Runner>()!.speed = 0f;
        // 180 frames are 3 seconds, ten times the damping, enough for the gap to close.
        t.Host.RunFrames(180);
        Assert.True(Vector3.Distance(hero.Position + Offset, camera.Transform.Position) < 0.01f);
        var toHero = Vector3.Normalize(hero.Position - camera.Transform.Position);
        // For unit vectors, 0.9999 allows an aim error of about 0.8 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toHero) > 0.9999f);
    }

    [Fact]
    public void A_rig_drives_its_own_target_camera_instead_of_the_main_one()
    {
        using var t = new TestWorld();
        var (hero, rig, main) = Scene(t);
        var other = t.Create("finish camera").AddComponent<Camera>();
        rig.TargetCamera = other;

        t.Host.RunFrames(3);

        Assert.Equal(hero.Position + Offset, other.Transform.Position);
        // Nothing else moves the main camera, so finding it still at the origin shows the rig left
        // it alone.
        Assert.Equal(Vector3.Zero, main.Transform.Position);
    }
}
