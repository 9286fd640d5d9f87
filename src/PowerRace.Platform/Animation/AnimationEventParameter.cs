namespace PowerRace.Platform.Animation;

/// <summary>Which argument an animation event was made with; it picks the receiver overload that gets it.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Float,
    Int,
}
