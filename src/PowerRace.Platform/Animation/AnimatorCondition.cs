namespace PowerRace.Platform.Animation;

/// <summary>One test of a transition: the bool parameter must have this value.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, bool Value);
