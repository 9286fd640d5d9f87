namespace PowerRace.Platform.Animation;

/// <summary>The pose of one animation state at one moment.</summary>
public delegate HumanoidPose PoseFunction(in PoseContext context);
