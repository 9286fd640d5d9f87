/*
 * Tests the humanoid rig: building its joints, finding them by name, choosing and blending poses,
 * and turning a pose into part rotations. The frame-driven tests let an Animator pick a state and
 * time, from which the rig works out CurrentPose and moves the parts. The rotation test leaves the
 * animator out and calls ApplyPose directly, comparing one long-used rig with a newly built one
 * after each pose. Figure, Fresh and Nudge supply the rigs and poses for this.
 */
using System.Numerics;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;
using static PowerRace.Tests.Shared.FigureStates;

namespace PowerRace.Platform.Tests.Animation;

public class HumanoidRigTests
{
    private static readonly HumanoidProportions Size = HumanoidProportions.Default;

    // A figure's poses come from its table; these are made of the engine's motion primitives.
    private static readonly PoseTable Poses = new PoseTable()
        .Set("idle", HumanoidMotion.AtEase)
        .Set("run", static (in PoseContext c) => HumanoidMotion.Gait(c.Cycle(0.66f), legs: 35f, arms: 40f, lean: 10f, bob: 0.05f))
        .Set("victory", static (in PoseContext c) => new HumanoidPose
        {
            LeftArm = new LimbPose(Swing: 15f, Spread: 150f + (12f * HumanoidMotion.Wave(c.Cycle(0.8f)))),
            RightArm = new LimbPose(Swing: 15f, Spread: 150f - (12f * HumanoidMotion.Wave(c.Cycle(0.8f)))),
        });

    [Fact]
    public void The_builder_makes_the_named_joints_and_offers_each_to_the_visuals()
    {
        using var t = new TestWorld();
        var root = t.Create("figure");
        var offered = new List<HumanoidPartVisual>();

        var rig = HumanoidRigBuilder.Build(root, attachVisual: offered.Add);

        // The callback must come once for each part, in the order of the enum.
        Assert.Equal(Enum.GetValues<HumanoidPart>(), offered.Select(v => v.Part));
        foreach (var v in offered)
        {
            Assert.Same(rig.GetPart(v.Part), v.Object.Transform);
            Assert.Equal(v.Part.ToString(), v.Object.Name);
            Assert.True(v.Object.Transform.IsChildOf(root.Transform));
            Assert.All([v.Size.X, v.Size.Y, v.Size.Z], s => Assert.True(s > 0f));
        }

        // No proportions were passed to Build, so the joints must follow the default ones.
        Assert.Equal(Size.HipHeight, rig.hips!.Position.Y, 5);
        Assert.Same(rig.torso, rig.leftArm!.Parent);
        Assert.Same(rig.hips, rig.rightLeg!.Parent);
        Assert.True(rig.head!.Position.Y > rig.leftArm.Position.Y);
        // A root that already carries a rig cannot be built on again.
        Assert.Throws<InvalidOperationException>(() => HumanoidRigBuilder.Build(root));
    }

    [Fact]
    public void A_rig_added_by_hand_finds_its_parts_by_name()
    {
        using var t = new TestWorld();
        var built = t.Create("built");
        HumanoidRigBuilder.Build(built);
        var root = t.Create("figure");
        // Moves the joints without their rig, so the component added to the new root has nothing
        // but the part names to go by. Those equal the enum names, which the builder test checks.
        built.Transform.GetChild(0).SetParent(root.Transform, worldPositionStays: false); // the hips and all below

        var rig = root.AddComponent<HumanoidRig>();

        foreach (var part in Enum.GetValues<HumanoidPart>())
        {
            Assert.Equal(part.ToString(), rig.GetPart(part)!.GameObject.Name);
            Assert.True(rig.GetPart(part)!.IsChildOf(root.Transform));
        }
    }

    [Fact]
    public void Custom_poses_come_before_the_built_in_ones()
    {
        using var t = new TestWorld();
        // With no blend time the new pose is reached in full on the first frame.
        var (animator, rig) = Figure(t, blendTime: 0f);
        rig.customPoses = new PoseTable()
            .Set("idle", static (in PoseContext _) => new HumanoidPose { Head = new SpinePose(Turn: 90f) });
        animator.Play("idle");
        t.Host.RunFrame();

        Assert.Equal(90f, rig.CurrentPose.Head.Turn);
        // Turning the forward axis Z by 90 degrees about Y gives X, so the head's X component must
        // be 1.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, rig.head!.LocalRotation).X, 4); // facing right
    }

    [Fact]
    public void A_new_state_blends_in_over_the_blend_time()
    {
        using var t = new TestWorld();
        var (animator, rig) = Figure(t, blendTime: 0.25f);
        animator.Play("idle");
        t.Host.RunFrames(3);
        var idle = rig.CurrentPose.LeftArm.Spread;

        animator.Play("victory");
        t.Host.RunFrames(6); // 0.1 s of 0.25 s
        var midway = rig.CurrentPose.LeftArm.Spread;
        // Makes 18 frames since Play, or 0.3 s, which is past the 0.25 s blend.
        t.Host.RunFrames(12);
        var target = rig.Evaluate("victory", animator.GetStateTime(), 1f, looping: true);

        // The margin of 10 degrees at both ends rules out a jump straight to the target as well as
        // a blend that has not begun.
        Assert.InRange(midway, idle + 10f, target.LeftArm.Spread - 10f);
        // Once the blend is over nothing of the old pose may remain, so the comparison has no
        // tolerance.
        Assert.Equal(target, rig.CurrentPose);
    }

    [Fact]
    public void While_the_animator_is_disabled_the_rig_leaves_the_parts_to_whatever_moves_them()
    {
        using var t = new TestWorld();
        var (animator, rig) = Figure(t);
        t.Host.RunFrames(10);

        animator.Enabled = false; // as a ragdoll does when it takes over
        var flung = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        rig.leftArm!.LocalRotation = flung;
        // Had the rig still been posing, any of these frames would have overwritten the flung arm.
        t.Host.RunFrames(10);

        Assert.Equal(flung, rig.leftArm.LocalRotation);
    }

    [Fact]
    public void A_copied_figure_poses_its_own_parts_from_the_same_rest()
    {
        using var t = new TestWorld();
        var shelf = t.Create("templates");
        // Under an inactive parent the template does not animate, so its parts stay at rest for
        // the comparison below.
        shelf.SetActive(false);
        var template = t.Create("runner", shelf);
        template.AddComponent<Animator>().Controller = HeroAnimation.Controller();
        var original = HumanoidRigBuilder.Build(template);
        var restArm = original.leftArm!.LocalRotation;

        var copy = t.World.Instantiate(template).GetComponent<HumanoidRig>()!;
        t.Host.RunFrames(6);

        Assert.True(copy.leftArm!.IsChildOf(copy.Transform));
        Assert.Equal(restArm, original.leftArm.LocalRotation);
        Assert.True(Angle(restArm, copy.leftArm.LocalRotation) > 5f);
        // Taking the pose's own hip offset from the copy's height must leave the template's rest
        // height, which shows that the copy measures from the same rest.
        Assert.Equal(original.hips!.LocalPosition.Y, copy.hips!.LocalPosition.Y - copy.CurrentPose.HipsOffset.Y, 5);
    }

    public static TheoryData<HumanoidPart, int> PartAngles()
    {
        var data = new TheoryData<HumanoidPart, int>();
        foreach (var part in Enum.GetValues<HumanoidPart>())
        {
            // Three cases for each part; the index is read by Nudge as lean, tilt, turn for the
            // spine and swing, spread, twist for limbs.
            for (var angle = 0; angle < 3; angle++)
            {
                data.Add(part, angle);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PartAngles))]
    public void A_parts_rotation_depends_on_the_pose_and_rest_alone_not_on_the_poses_before(HumanoidPart moved, int angle)
    {
        using var t = new TestWorld();
        var rig = HumanoidRigBuilder.Build(t.Create("figure"));
        var held = new HumanoidPose
        {
            Hips = new SpinePose(4f, -2f, 7f),
            Torso = new SpinePose(10f, 3f, -5f),
            Head = new SpinePose(-6f, 1f, 20f),
            LeftArm = new LimbPose(30f, 12f, -8f),
            RightArm = new LimbPose(-25f, 9f, 4f),
            LeftLeg = new LimbPose(35f, 2f, 0f),
            RightLeg = new LimbPose(-35f, -2f, 0f),
        };
        var nudged = Nudge(held, moved, angle, 0.001f);
        // NaN asks Nudge for a plain zero, and the next call then gives that zero a minus sign.
        // The two compare equal as floats, so a rig that skips unchanged angles by ordinary
        // equality could keep the wrong sign.
        var zero = Nudge(held, moved, angle, float.NaN);
        var negativeZero = Nudge(zero, moved, angle, -0f);

        // Held, moved by one angle, back, held again, and a zero that turns negative: each as a fresh rig poses it.
        foreach (var pose in new[] { held, held, nudged, held, held, zero, negativeZero, zero })
        {
            rig.ApplyPose(pose);
            // The fresh rig has no earlier pose, so any trace of the previous one in the reused
            // rig shows up as a difference.
            AssertSameRotations(Fresh(t, pose), rig);
        }

        // A new rest pose: the same angles as the last pose now give other rotations.
        rig.ApplyPose(held);
        var part = rig.GetPart(moved)!;
        part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The pose applied next equals the last one, so capturing must also drop whatever the rig
        // remembers of it, or the part would keep its old rotation.
        rig.CaptureRestPose();
        var rest = part.LocalRotation;
        rig.ApplyPose(held);
        // Compared bit for bit, so the factors must stand in the order the rig uses: rest on the
        // left, pose on the right, then normalized.
        Assert.Equal(Bits(Quaternion.Normalize(rest * held.RotationOf(moved))), Bits(part.LocalRotation));
    }

    private static HumanoidRig Fresh(TestWorld t, in HumanoidPose pose)
    {
        var rig = HumanoidRigBuilder.Build(t.Create("fresh"));
        rig.ApplyPose(pose);
        return rig;
    }

    private static void AssertSameRotations(HumanoidRig expected, HumanoidRig actual)
    {
        foreach (var part in Enum.GetValues<HumanoidPart>())
        {
            Assert.Equal(Bits(expected.GetPart(part)!.LocalRotation), Bits(actual.GetPart(part)!.LocalRotation));
        }
    }

    /// <summary>
    /// Raw bits tell 0 from -0 and show the smallest rounding difference, which a float comparison
    /// or a tolerance would hide.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) => (
        BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y),
        BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    // Adds delta to one angle of one part; a NaN delta is "set to zero" so a following call can set the sign.
    private static HumanoidPose Nudge(HumanoidPose pose, HumanoidPart part, int angle, float delta)
    {
        // A zero delta is returned as it is and not added, because 0 + -0 gives +0 and the sign
        // would be lost. Otherwise the delta is added: 4 with 0.001 becomes 4.001.
        float Change(float v) => float.IsNaN(delta) ? 0f : (delta == 0f ? delta : v + delta);
        SpinePose Spine(SpinePose p) => angle switch
        {
            0 => p with { Lean = Change(p.Lean) },
            1 => p with { Tilt = Change(p.Tilt) },
            _ => p with { Turn = Change(p.Turn) },
        };
        LimbPose Limb(LimbPose p) => angle switch
        {
            0 => p with { Swing = Change(p.Swing) },
            1 => p with { Spread = Change(p.Spread) },
            _ => p with { Twist = Change(p.Twist) },
        };
        switch (part)
        {
            case HumanoidPart.Hips: pose.Hips = Spine(pose.Hips); break;
            case HumanoidPart.Torso: pose.Torso = Spine(pose.Torso); break;
            case HumanoidPart.Head: pose.Head = Spine(pose.Head); break;
            case HumanoidPart.LeftArm: pose.LeftArm = Limb(pose.LeftArm); break;
            case HumanoidPart.RightArm: pose.RightArm = Limb(pose.RightArm); break;
            case HumanoidPart.LeftLeg: pose.LeftLeg = Limb(pose.LeftLeg); break;
            // Takes the right leg and any value without a case, so a part added to the enum needs
            // its own case here.
            default: pose.RightLeg = Limb(pose.RightLeg); break;
        }

        return pose;
    }

    /// <summary>
    /// Gives a figure with an animator and the shared pose table; blendTime is in seconds, and 0
    /// switches poses without a blend.
    /// </summary>
    private static (Animator Animator, HumanoidRig Rig) Figure(TestWorld t, float blendTime = 0.15f)
    {
        var root = t.Create("figure");
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var rig = HumanoidRigBuilder.Build(root);
        rig.blendTime = blendTime;
        rig.customPoses = Poses;
        return (animator, rig);
    }
}
