/*
 * Plays a whole race in RaceScene frame by frame, tracking the camera's smallest clearance from
 * the finish banner's bounds, and passes if it stays over one unit clear.
 */
using System.Numerics;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>The finish gate stands clear of the race camera's whole path, the race and the swing to the finishing view.</summary>
public class FinishGateTests
{
    [Fact]
    public void The_camera_never_comes_near_the_banner_from_the_start_to_the_finishing_view()
    {
        using var s = new RaceScene();
        var banner = s.World.Objects.Single(o => o.Name == "Banner" && o.Transform.Parent?.GameObject.Name == "FinishLine");
        var renderer = banner.GetComponent<MeshRenderer>()!;
        var box = renderer.Mesh!.Bounds;
        var centre = banner.Transform.Position + box.Center;
        var reach = box.Extents + new Vector3(1f);
        var camera = Camera.FindMain(s.World)!;

        var closest = float.MaxValue;
        var frames = 0;
        // Gives up after 1200 frames, so a race that never finishes fails the assertion below
        // instead of hanging.
        while (!(s.Player.gameEnded && s.Layout.finishText!.ActiveSelf) && frames++ < 60 * 20)
        {
            s.Host.RunFrame();
            // The camera is outside the widened box if any one axis is positive, hence the
            // largest: (-2, 0.5, -1) counts as 0.5 clear.
            var d = Vector3.Abs(camera.Transform.Position - centre) - reach;
            closest = MathF.Min(closest, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
        }

        Assert.True(s.Layout.finishText!.ActiveSelf, "the finishing choice came");
        Assert.True(closest > 0f, $"the camera came within {1f - closest:0.00} of the banner");
    }
}
