namespace PowerRace.Platform.Animation;

/// <summary>How a curve key shapes the curve around it.</summary>
public enum TangentMode
{
    /// <summary>Eases through the key along the slope between its neighbours; flat at the ends and at peaks and dips, so it never overshoots.</summary>
    Smooth,

    /// <summary>Straight lines to the neighbouring keys.</summary>
    Linear,

    /// <summary>The key's own <see cref="Keyframe.InTangent"/> and <see cref="Keyframe.OutTangent"/>.</summary>
    Free,
}
