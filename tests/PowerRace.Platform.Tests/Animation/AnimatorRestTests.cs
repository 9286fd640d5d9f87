/*
 * Holds a resting animator to the exact results of one that steps every frame. Scene builds the
 * same figure in a world of its own, and only the sleeps flag decides whether a waker is
 * registered. A case must put both scenes through the same frames, with the same lengths and the
 * same changes, or the comparison means nothing. Moving the waker close ends the rest on the next
 * frame; setting a value or disabling the animator ends it at once; reading the state time catches
 * it up without ending the rest.
 */
using System.Numerics;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

/// <summary>
/// A far figure's animator rests out of the frame's Update and replays the frames it skipped when it is next needed.
/// Each case plays one figure far from its waker beside the same figure in a world where nothing rests, and the
/// two must agree bit for bit: state times, states taken and the pose put on the parts.
/// </summary>
public class AnimatorRestTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A figure whose pose moves with its state time, so any lost or extra frame shows in the parts.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly TestWorld _t = new();

        public Scene(bool sleeps)
        {
            var root = _t.Create("figure");
            root.Transform.Position = new Vector3(0f, 0f, 150f);
            var controller = new AnimatorController("figure");
            controller.AddBool("wave");
            var layer = controller.AddLayer();
            // Lengths and speeds that do not fit the frame time evenly leave a little rounding in
            // every step. Skipped frames replayed as one large step would then be likely to differ
            // in the last bits.
            var idle = layer.AddState("idle", new AnimationClip("idle", 1.3f, looping: true), speed: 0.7f);
            var wave = layer.AddState("wave", new AnimationClip("wave", 0.9f, looping: true));
            // Both transitions depend on the value alone and not on time, so the state cannot
            // change until somebody sets it. That is what lets this animator rest.
            layer.AddAnyStateTransition(wave).When("wave");
            wave.AddTransition(idle).When("wave", false);
            Animator = root.AddComponent<Animator>();
            Animator.Controller = controller;
            Animator.Speed = 1.1f;
            Rig = HumanoidRigBuilder.Build(root);
            Rig.customPoses = new PoseTable()
                .Set("idle", static (in PoseContext c) => HumanoidMotion.Gait(c.Cycle(1.3f), 20f, 15f, 3f, 0.02f))
                .Set("wave", static (in PoseContext c) => HumanoidMotion.Gait(c.Cycle(0.9f), 5f, 60f, 0f, 0f));
            Waker = _t.Create("hero");
            // The waker object exists in both worlds, so they hold the same objects, but where it
            // is not registered nothing rests.
            if (sleeps)
            {
                FigureSleep.Of(_t.World).AddWaker(Waker.Transform);
            }
        }

        public Animator Animator { get; }

        public HumanoidRig Rig { get; }

        public GameObject Waker { get; }

        public void Run(int frames, float frameTime = Frame)
        {
            for (var i = 0; i < frames; i++)
            {
                _t.Host.RunFrame(frameTime);
            }
        }

        public void Dispose() => _t.Dispose();
    }

    /// <summary>
    /// Times are compared by their bits, so a difference in the last digit fails too. Callers bring
    /// the waker near and run a frame first, so that the parts carry the current pose when they are
    /// read. The loop relies on the body parts being numbered in one run from Hips to RightLeg.
    /// </summary>
    private static void AssertSame(Scene reference, Scene rested)
    {
        Assert.Equal(reference.Animator.GetCurrentStateName(), rested.Animator.GetCurrentStateName());
        Assert.Equal(
            BitConverter.DoubleToInt64Bits(reference.Animator.GetStateTime()),
            BitConverter.DoubleToInt64Bits(rested.Animator.GetStateTime()));
        for (var part = HumanoidPart.Hips; part <= HumanoidPart.RightLeg; part++)
        {
            Assert.Equal(reference.Rig.GetPart(part)!.LocalRotation, rested.Rig.GetPart(part)!.LocalRotation);
            Assert.Equal(reference.Rig.GetPart(part)!.LocalPosition, rested.Rig.GetPart(part)!.LocalPosition);
        }
    }

    [Fact]
    public void A_far_figure_rests_and_when_a_waker_comes_near_its_pose_equals_one_updated_every_frame()
    {
        using var reference = new Scene(sleeps: false);
        using var rested = new Scene(sleeps: true);
        // Three frames are enough for the far figure to fall asleep, so nearly all of the 397
        // below are skipped.
        reference.Run(3);
        rested.Run(3);
        Assert.True(rested.Animator.IsResting);
        Assert.True(rested.Animator.FrameStepsPaused);
        Assert.False(reference.Animator.IsResting);

        reference.Run(397);
        rested.Run(397);
        Assert.True(rested.Rig.IsResting);
        rested.Waker.Transform.Position = new Vector3(0f, 0f, 100f);
        // This one frame must notice the waker, make up for the skipped frames and pose the parts.
        // A figure that caught up a frame late would fail here.
        reference.Run(1);
        rested.Run(1);

        Assert.False(rested.Rig.IsResting);
        Assert.False(rested.Animator.IsResting);
        AssertSame(reference, rested);
        // Stays awake from here, which shows that the change back to ordinary updates neither
        // repeats nor drops a frame.
        reference.Run(20);
        rested.Run(20);
        AssertSame(reference, rested);
    }

    [Fact]
    public void Reading_a_resting_animator_catches_it_up_and_it_goes_on_resting()
    {
        using var reference = new Scene(sleeps: false);
        using var rested = new Scene(sleeps: true);
        reference.Run(125);
        rested.Run(125);

        // Asking for the state time is what makes the resting animator replay its 125 frames; no
        // waker has come near.
        Assert.Equal(
            BitConverter.DoubleToInt64Bits(reference.Animator.GetStateTime()),
            BitConverter.DoubleToInt64Bits(rested.Animator.GetStateTime()));
        Assert.Equal(reference.Animator.GetNormalizedTime(), rested.Animator.GetNormalizedTime());
        Assert.True(rested.Animator.IsResting);
        // A second stretch after the read: if the frames already replayed were counted again, or
        // the one after the read were missed, the times would part here.
        reference.Run(60);
        rested.Run(60);
        Assert.Equal(
            BitConverter.DoubleToInt64Bits(reference.Animator.GetStateTime()),
            BitConverter.DoubleToInt64Bits(rested.Animator.GetStateTime()));
    }

    [Fact]
    public void Frames_of_changing_length_while_resting_are_replayed_each_at_its_own_length()
    {
        using var reference = new Scene(sleeps: false);
        using var rested = new Scene(sleeps: true);
        // 99 frames in all, among them one of no length, which must add nothing. Replaying them at
        // an average length would miss the exact bits.
        foreach (var (frames, frameTime) in new[] { (40, Frame), (17, 1f / 33f), (1, 0f), (29, 0.0123f), (12, Frame) })
        {
            reference.Run(frames, frameTime);
            rested.Run(frames, frameTime);
        }

        Assert.True(rested.Animator.IsResting);
        rested.Waker.Transform.Position = new Vector3(0f, 0f, 120f);
        reference.Run(1);
        rested.Run(1);
        AssertSame(reference, rested);
    }

    [Fact]
    public void A_value_set_on_a_resting_animator_takes_its_transition_on_the_same_frame_as_without_rest()
    {
        using var reference = new Scene(sleeps: false);
        using var rested = new Scene(sleeps: true);
        reference.Run(90);
        rested.Run(90);

        reference.Animator.SetBool("wave", true);
        rested.Animator.SetBool("wave", true);
        // Checked before any frame runs: setting the value itself ends the rest, so the very next
        // frame can take the transition.
        Assert.False(rested.Animator.IsResting);
        reference.Run(1);
        rested.Run(1);
        Assert.Equal("wave", rested.Animator.GetCurrentStateName());

        // The wave is left on a value too; resting again, the figure stays in step through the change back.
        reference.Run(50);
        rested.Run(50);
        Assert.True(rested.Animator.IsResting);
        reference.Animator.SetBool("wave", false);
        rested.Animator.SetBool("wave", false);
        reference.Run(30);
        rested.Run(30);
        rested.Waker.Transform.Position = new Vector3(0f, 0f, 140f);
        reference.Run(2);
        rested.Run(2);
        Assert.Equal("idle", rested.Animator.GetCurrentStateName());
        AssertSame(reference, rested);
    }

    [Fact]
    public void An_animator_whose_state_can_move_on_by_itself_keeps_updating_while_its_figure_rests()
    {
        using var scene = new Scene(sleeps: true);
        var layer = scene.Animator.Controller!.Layers[0];
        // An exit time passes without anybody setting a value, so an animator that rested here
        // would take the transition late. The rig may rest all the same.
        layer.FindState("idle")!.AddTransition(layer.FindState("wave")!).AfterExitTime(2f);
        scene.Run(5);

        Assert.True(scene.Rig.IsResting);
        var waved = false;
        for (var i = 0; i < 240; i++)
        {
            Assert.False(scene.Animator.IsResting);
            scene.Run(1);
            // Gathered frame by frame, because the wave lasts only briefly while its value is off
            // and a look at the end alone could miss it.
            waved |= scene.Animator.GetCurrentStateName() == "wave";
        }

        // Its exit time came and went: it went to the wave, and straight back on the value that is off.
        Assert.True(waved);
    }

    [Fact]
    public void Disabling_a_resting_animator_holds_it_where_it_was_as_without_rest()
    {
        using var reference = new Scene(sleeps: false);
        using var rested = new Scene(sleeps: true);
        reference.Run(70);
        rested.Run(70);
        // Disabling has to settle the frames skipped so far. The 30 that pass while disabled must
        // not be replayed later, so only 70 + 10 count towards the state time.
        reference.Animator.Enabled = false;
        rested.Animator.Enabled = false;
        Assert.False(rested.Animator.IsResting);
        reference.Run(30);
        rested.Run(30);
        reference.Animator.Enabled = true;
        rested.Animator.Enabled = true;
        reference.Run(10);
        rested.Run(10);

        Assert.Equal(
            BitConverter.DoubleToInt64Bits(reference.Animator.GetStateTime()),
            BitConverter.DoubleToInt64Bits(rested.Animator.GetStateTime()));
    }
}
