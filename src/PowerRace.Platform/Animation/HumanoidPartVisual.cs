using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// A part the rig builder made, for whoever attaches its look: a box of <paramref name="Size"/> centred at
/// <paramref name="Center"/> in the part's local space fills the part (its origin is the joint it turns about).
/// </summary>
public readonly record struct HumanoidPartVisual(HumanoidPart Part, GameObject Object, Vector3 Size, Vector3 Center);
