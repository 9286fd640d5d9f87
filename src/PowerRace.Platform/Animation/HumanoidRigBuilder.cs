using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// Builds the part objects of a primitive humanoid under a root and the <see cref="HumanoidRig"/> that poses
/// them. Parts are joints: hips at hip height carrying the torso (head and arms on it) and the legs.
/// How the parts look is up to the caller, through <c>attachVisual</c>.
/// </summary>
public static class HumanoidRigBuilder
{
    /// <summary>
    /// Adds the parts below <paramref name="root"/> (once per root) and a rig on it (or reuses the rig already
    /// there), with the built placement as its rest pose. <paramref name="attachVisual"/> is called once per part, hips first.
    /// </summary>
    public static HumanoidRig Build(GameObject root, HumanoidProportions? proportions = null, Action<HumanoidPartVisual>? attachVisual = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var p = proportions ?? HumanoidProportions.Default;
        Check(p);
        if (root.Transform.Find(nameof(HumanoidPart.Hips)) is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' already has a built figure.");
        }

        var world = root.World;
        var thick = p.LimbThickness;

        GameObject Part(HumanoidPart part, Transform parent, Vector3 localPosition, Vector3 size, Vector3 center)
        {
            var go = world.CreateObject(part.ToString(), parent);
            go.Transform.LocalPosition = localPosition;
            attachVisual?.Invoke(new HumanoidPartVisual(part, go, size, center));
            return go;
        }

        var hips = Part(HumanoidPart.Hips, root.Transform, new Vector3(0f, p.HipHeight, 0f),
            new Vector3(p.HipWidth + thick, thick * 1.2f, p.TorsoDepth * 0.9f), Vector3.Zero);
        var torso = Part(HumanoidPart.Torso, hips.Transform, Vector3.Zero,
            new Vector3(p.ShoulderWidth - thick, p.TorsoLength, p.TorsoDepth), new Vector3(0f, p.TorsoLength / 2f, 0f));
        var head = Part(HumanoidPart.Head, torso.Transform, new Vector3(0f, p.TorsoLength, 0f),
            new Vector3(p.HeadSize, p.HeadSize, p.HeadSize), new Vector3(0f, (p.HeadSize / 2f) + 0.04f, 0f));

        var armSize = new Vector3(thick, p.ArmLength, thick);
        var armCenter = new Vector3(0f, -p.ArmLength / 2f, 0f);
        var shoulderY = p.TorsoLength - (thick / 2f);
        var leftArm = Part(HumanoidPart.LeftArm, torso.Transform, new Vector3(-p.ShoulderWidth / 2f, shoulderY, 0f), armSize, armCenter);
        var rightArm = Part(HumanoidPart.RightArm, torso.Transform, new Vector3(p.ShoulderWidth / 2f, shoulderY, 0f), armSize, armCenter);

        var legSize = new Vector3(thick * 1.1f, p.LegLength, thick * 1.1f);
        var legCenter = new Vector3(0f, -p.LegLength / 2f, 0f);
        var leftLeg = Part(HumanoidPart.LeftLeg, hips.Transform, new Vector3(-p.HipWidth / 2f, 0f, 0f), legSize, legCenter);
        var rightLeg = Part(HumanoidPart.RightLeg, hips.Transform, new Vector3(p.HipWidth / 2f, 0f, 0f), legSize, legCenter);

        var rig = root.GetComponent<HumanoidRig>() ?? root.AddComponent<HumanoidRig>();
        rig.hips = hips.Transform;
        rig.torso = torso.Transform;
        rig.head = head.Transform;
        rig.leftArm = leftArm.Transform;
        rig.rightArm = rightArm.Transform;
        rig.leftLeg = leftLeg.Transform;
        rig.rightLeg = rightLeg.Transform;
        rig.CaptureRestPose();
        return rig;
    }

    private static void Check(HumanoidProportions p)
    {
        Span<float> sizes = [p.HipHeight, p.TorsoLength, p.ShoulderWidth, p.HipWidth, p.ArmLength, p.LegLength, p.HeadSize, p.LimbThickness, p.TorsoDepth];
        foreach (var s in sizes)
        {
            if (!float.IsFinite(s) || s <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(p), s, "Every humanoid proportion is a positive, finite size.");
            }
        }
    }
}
