namespace PowerRace.Platform.Animation;

/// <summary>
/// Angles of an arm or leg from its rest (hanging straight down), in degrees.
/// <paramref name="Swing"/>: raised forward (+) or backward (−); 90 points straight ahead, 180 straight up.
/// <paramref name="Spread"/>: raised out to the side (+) or across the body (−).
/// <paramref name="Twist"/>: turned about its own length, outward (+).
/// </summary>
public readonly record struct LimbPose(float Swing = 0f, float Spread = 0f, float Twist = 0f)
{
    public static LimbPose Lerp(LimbPose a, LimbPose b, float t) => new(
        a.Swing + ((b.Swing - a.Swing) * t),
        a.Spread + ((b.Spread - a.Spread) * t),
        a.Twist + ((b.Twist - a.Twist) * t));
}
