namespace PowerRace.Platform.Animation;

/// <summary>The parts a humanoid rig moves. The names are also the child object names the rig looks for.</summary>
public enum HumanoidPart
{
    Hips,
    Torso,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
