using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// A whole-body pose as offsets from the rest pose: angles of every part and a shift of the hips
/// (which carry the rest of the body), in the rig's local units. The default value is the rest pose.
/// </summary>
public struct HumanoidPose : IEquatable<HumanoidPose>
{
    public Vector3 HipsOffset;
    public SpinePose Hips;
    public SpinePose Torso;
    public SpinePose Head;
    public LimbPose LeftArm;
    public LimbPose RightArm;
    public LimbPose LeftLeg;
    public LimbPose RightLeg;

    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t) => new()
    {
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t),
        Hips = SpinePose.Lerp(a.Hips, b.Hips, t),
        Torso = SpinePose.Lerp(a.Torso, b.Torso, t),
        Head = SpinePose.Lerp(a.Head, b.Head, t),
        LeftArm = LimbPose.Lerp(a.LeftArm, b.LeftArm, t),
        RightArm = LimbPose.Lerp(a.RightArm, b.RightArm, t),
        LeftLeg = LimbPose.Lerp(a.LeftLeg, b.LeftLeg, t),
        RightLeg = LimbPose.Lerp(a.RightLeg, b.RightLeg, t),
    };

    /// <summary>The local rotation offset of <paramref name="part"/> in this pose.</summary>
    public readonly Quaternion RotationOf(HumanoidPart part) => part switch
    {
        HumanoidPart.Hips => Spine(Hips),
        HumanoidPart.Torso => Spine(Torso),
        HumanoidPart.Head => Spine(Head),
        HumanoidPart.LeftArm => Limb(LeftArm, -1f),
        HumanoidPart.RightArm => Limb(RightArm, 1f),
        HumanoidPart.LeftLeg => Limb(LeftLeg, -1f),
        HumanoidPart.RightLeg => Limb(RightLeg, 1f),
        _ => Quaternion.Identity,
    };

    /// <summary>The three angles that <see cref="RotationOf"/> turns into <paramref name="part"/>'s rotation.</summary>
    public readonly void AnglesOf(HumanoidPart part, out float a, out float b, out float c)
    {
        switch (part)
        {
            case HumanoidPart.Hips: (a, b, c) = (Hips.Lean, Hips.Tilt, Hips.Turn); break;
            case HumanoidPart.Torso: (a, b, c) = (Torso.Lean, Torso.Tilt, Torso.Turn); break;
            case HumanoidPart.Head: (a, b, c) = (Head.Lean, Head.Tilt, Head.Turn); break;
            case HumanoidPart.LeftArm: (a, b, c) = (LeftArm.Swing, LeftArm.Spread, LeftArm.Twist); break;
            case HumanoidPart.RightArm: (a, b, c) = (RightArm.Swing, RightArm.Spread, RightArm.Twist); break;
            case HumanoidPart.LeftLeg: (a, b, c) = (LeftLeg.Swing, LeftLeg.Spread, LeftLeg.Twist); break;
            case HumanoidPart.RightLeg: (a, b, c) = (RightLeg.Swing, RightLeg.Spread, RightLeg.Twist); break;
            default: (a, b, c) = (0f, 0f, 0f); break;
        }
    }

    public readonly bool Equals(HumanoidPose other) =>
        HipsOffset == other.HipsOffset && Hips == other.Hips && Torso == other.Torso && Head == other.Head &&
        LeftArm == other.LeftArm && RightArm == other.RightArm && LeftLeg == other.LeftLeg && RightLeg == other.RightLeg;

    public override readonly bool Equals(object? obj) => obj is HumanoidPose other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(HipsOffset, Hips, Torso, Head, LeftArm, RightArm, LeftLeg, RightLeg);

    public static bool operator ==(HumanoidPose left, HumanoidPose right) => left.Equals(right);

    public static bool operator !=(HumanoidPose left, HumanoidPose right) => !left.Equals(right);

    // +x about the part tips its top toward +z (forward); +z tips it toward −x, hence the signs.
    private static Quaternion Spine(SpinePose p) => EulerMath.FromEulerDegrees(p.Lean, p.Turn, -p.Tilt);

    // A hanging limb swings forward with −x and out to the right with +z; the left side mirrors.
    private static Quaternion Limb(LimbPose p, float side) => EulerMath.FromEulerDegrees(-p.Swing, side * p.Twist, side * p.Spread);
}
