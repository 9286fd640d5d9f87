using System.Numerics;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

/// <summary>
/// Far figures rest: their rigs leave the parts (and the parts' kinematic bodies) where they are while every waker
/// is beyond the wake distance, and the first frame a waker is near puts them in the pose the animation reached.
/// </summary>
public class FigureSleepTests
{
    [Fact]
    public void A_far_figure_keeps_still_and_wakes_in_step_with_one_that_never_slept()
    {
        using var t = new TestWorld();
        var waker = t.Create("hero");
        var sleep = FigureSleep.Of(t.World);
        sleep.AddWaker(waker.Transform);
        var far = Figure(t, new Vector3(0f, 0f, 150f));
        var near = Figure(t, new Vector3(5f, 0f, 0f));
        var farArm = far.leftArm!;
        var farBody = farArm.GetComponent<Rigidbody>()!;
        t.Host.RunFrames(2);
        var restRotation = farArm.LocalRotation;
        var restBody = farBody.Transform.Position;

        t.Host.RunFrames(30);
        Assert.True(far.IsResting);
        Assert.False(near.IsResting);
        Assert.Equal(restRotation, farArm.LocalRotation);
        Assert.Equal(restBody, farBody.Transform.Position);
        Assert.Equal(Vector3.Zero, farBody.Velocity);
        Assert.NotEqual(restRotation, near.leftArm!.LocalRotation);

        // The hero runs up: the far figure animates again, in the same pose as the one that never rested.
        waker.Transform.Position = new Vector3(0f, 0f, 75f);
        t.Host.RunFrame();
        Assert.False(far.IsResting);
        Assert.Equal(near.leftArm.LocalRotation, farArm.LocalRotation);
        t.Host.RunFrames(7);
        Assert.Equal(near.leftArm.LocalRotation, farArm.LocalRotation);
    }

    [Theory]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void The_nearest_live_waker_decides_and_without_wakers_nothing_rests(float distance, bool resting)
    {
        using var t = new TestWorld();
        var sleep = FigureSleep.Of(t.World);
        sleep.WakeDistance = 60f;
        var figure = Figure(t, new Vector3(0f, 0f, distance));
        t.Host.RunFrames(2);
        Assert.False(figure.IsResting); // no wakers yet

        var gone = t.Create("gone hero");
        gone.Transform.Position = figure.Transform.Position;
        sleep.AddWaker(gone.Transform);
        sleep.AddWaker(t.Create("hero").Transform);
        t.World.Destroy(gone);
        t.Host.RunFrames(2);

        Assert.Equal(resting, figure.IsResting);
        Assert.Same(sleep, FigureSleep.Of(t.World));
        Assert.Throws<ArgumentOutOfRangeException>(() => sleep.WakeDistance = 0f);
    }

    private static HumanoidRig Figure(TestWorld t, Vector3 position)
    {
        var root = t.Create("figure");
        root.Transform.Position = position;
        var controller = new AnimatorController("figure");
        controller.AddLayer().AddState("run", new AnimationClip("run", 0.5f, looping: true));
        root.AddComponent<Animator>().Controller = controller;
        var rig = HumanoidRigBuilder.Build(root);
        rig.blendTime = 0f;
        rig.leftArm!.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, 0.1f);
        rig.leftArm.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        return rig;
    }
}
