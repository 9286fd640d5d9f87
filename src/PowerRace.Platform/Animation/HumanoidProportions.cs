namespace PowerRace.Platform.Animation;

/// <summary>Sizes of a built humanoid figure, in world units at scale 1. The defaults make a figure about 1.9 tall.</summary>
public sealed record HumanoidProportions
{
    public static HumanoidProportions Default { get; } = new();

    /// <summary>Height of the hip joints above the figure's origin (its feet).</summary>
    public float HipHeight { get; init; } = 0.9f;

    /// <summary>Waist to shoulders.</summary>
    public float TorsoLength { get; init; } = 0.65f;

    public float ShoulderWidth { get; init; } = 0.5f;

    public float HipWidth { get; init; } = 0.26f;

    public float ArmLength { get; init; } = 0.62f;

    public float LegLength { get; init; } = 0.88f;

    public float HeadSize { get; init; } = 0.28f;

    /// <summary>Thickness of arms and legs.</summary>
    public float LimbThickness { get; init; } = 0.14f;

    /// <summary>Front-to-back depth of the torso.</summary>
    public float TorsoDepth { get; init; } = 0.25f;
}
