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
