/*
 * Follows LaserMan's StartPower coroutine frame by frame on a hero built in code, with a beam
 * object separate from the hero's. The expected frames come from waits of 0.4 s and 0.6 s at 60
 * frames per second, so changing a wait in the routine means recounting them here.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Tests.Powers;

public class LaserManTests
{
    [Fact]
    public void The_beam_routine_raises_the_pose_lights_its_own_beam_after_0_4_s_and_lowers_the_pose_after_the_clip()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, DataFolder = folder.Path });
        var host = new HeadlessHost(world);
        LaserMan laserMan;
        GameObject ownBeam;
        HeroParts parts;
        using (world.BeginBuild())
        {
            parts = HeroPrefab.Build(world, "Laser hero", HeroColors.Player, SuperPowers.StartPower.Laser, Vector3.Zero, footstepSplashes: false);
            parts.Animator.Controller!.AddBool(LaserMan.LaserParameter);
            laserMan = parts.Root.AddComponent<LaserMan>();
            parts.ApplyTo(laserMan);
            ownBeam = world.CreateObject("own beam", parts.EyeAnchor);
            // Starts switched off so that its activation by the routine can be seen.
            ownBeam.SetActive(false);
            laserMan.Beam = ownBeam;
        }

        host.RunFrame();
        var routine = laserMan.StartCoroutine(laserMan.StartPower());
        var animator = parts.Animator;
        // No frame has run since StartCoroutine, so the routine's first step happens within that
        // call.
        Assert.True(animator.GetBool(LaserMan.LaserParameter));

        // 0.4 s at 60 fps: the beam comes on in the 24th frame, not before.
        host.RunFrames(23);
        Assert.False(ownBeam.ActiveSelf);
        Assert.False(laserMan.laserActivated);
        host.RunFrame();
        Assert.True(ownBeam.ActiveSelf);
        Assert.True(laserMan.laserActivated);
        Assert.False(parts.Laser.ActiveSelf); // the hero's own beam object is not this routine's

        // Then 0.6 s, then the rest of the 1 s "laser" clip (nothing left), then the pose drops.
        host.RunFrames(36);
        // 24 and 36 frames make the full second, and the pose is still up; it falls in the frame
        // after.
        Assert.True(animator.GetBool(LaserMan.LaserParameter));
        host.RunFrame();
        Assert.False(animator.GetBool(LaserMan.LaserParameter));
        Assert.False(routine.IsRunning);
        // The end of the routine leaves the beam lit; disabling the component is what puts it out.
        Assert.True(ownBeam.ActiveSelf);
        Assert.True(laserMan.laserActivated);

        laserMan.Enabled = false;
        Assert.False(ownBeam.ActiveSelf);
    }
}
