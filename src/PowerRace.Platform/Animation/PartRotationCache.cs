using System.Numerics;
using System.Runtime.CompilerServices;

namespace PowerRace.Platform.Animation;

/// <summary>
/// The last rotation worked out for each part of a rig, with the angles it came from. A held pose, or a
/// part the current motion leaves still, gives the same angles bit for bit frame after frame, and then the
/// rotation is the one worked out before instead of going through the sines and cosines again.
/// </summary>
[InlineArray(7)]
internal struct PartRotationCache
{
    private PartRotation _first;
}

/// <summary>One part's angles (as bits) and the rest-relative rotation they gave.</summary>
internal struct PartRotation
{
    private int _a;
    private int _b;
    private int _c;
    private bool _known;
    private Quaternion _rotation;

    /// <summary>The part's local rotation, normalised as a transform keeps it: its rest rotation times the pose's offset for it.</summary>
    public Quaternion Rotation(in Quaternion rest, in HumanoidPose pose, HumanoidPart part)
    {
        pose.AnglesOf(part, out var a, out var b, out var c);
        var bitsA = BitConverter.SingleToInt32Bits(a);
        var bitsB = BitConverter.SingleToInt32Bits(b);
        var bitsC = BitConverter.SingleToInt32Bits(c);
        if (_known && bitsA == _a && bitsB == _b && bitsC == _c)
        {
            return _rotation;
        }

        _rotation = Quaternion.Normalize(rest * pose.RotationOf(part));
        _a = bitsA;
        _b = bitsB;
        _c = bitsC;
        _known = true;
        return _rotation;
    }
}
