namespace PowerRace.Platform.Animation;

/// <summary>
/// Angles of the hips, torso or head from rest, in degrees.
/// <paramref name="Lean"/>: top tipped forward (+) or back (−). <paramref name="Tilt"/>: top tipped to the right (+).
/// <paramref name="Turn"/>: facing turned to the right (+).
/// </summary>
public readonly record struct SpinePose(float Lean = 0f, float Tilt = 0f, float Turn = 0f)
{
    public static SpinePose Lerp(SpinePose a, SpinePose b, float t) => new(
        a.Lean + ((b.Lean - a.Lean) * t),
        a.Tilt + ((b.Tilt - a.Tilt) * t),
        a.Turn + ((b.Turn - a.Turn) * t));
}
