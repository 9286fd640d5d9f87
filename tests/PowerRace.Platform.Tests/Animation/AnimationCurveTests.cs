/*
 * Pins the values an animation curve gives on, between and outside its keys, how a new key finds
 * its place, and that a copied component does not share its curve. The cases get most of their
 * curves by name from Named, because attribute arguments can hold a string but not a curve. Each
 * call builds a new one, so a case that adds keys cannot disturb another.
 */
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The keys of "kinked" are given out of time order on purpose, so its cases hold only if the
    /// constructor sorts them. "step" has two keys at time 1, and there the given order decides
    /// which one counts as the later.
    /// </summary>
    private static AnimationCurve Named(string name) => name switch
    {
        "line" => AnimationCurve.Linear(0f, 0f, 1f, 2f),
        // The jump routines' shape: up from 0 to a peak of 1 halfway, back to 0.
        "jump" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 2f, 1f),
        "free" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f)),
        "kinked" => new AnimationCurve(
            new Keyframe(1f, 1f, TangentMode.Linear), new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(2f, 0f, TangentMode.Linear)),
        "single" => new AnimationCurve(new Keyframe(0.3f, 4f)),
        "empty" => new AnimationCurve(),
        "step" => new AnimationCurve(new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(1f, 0f, TangentMode.Linear), new Keyframe(1f, 5f, TangentMode.Linear)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// A smooth stretch with flat ends follows 3u² - 2u³, where u is the share of the stretch
    /// covered. For "jump" at 0.125, u is 0.25 between the keys at 0 and 0.5, giving 0.1875 -
    /// 0.03125 = 0.15625. "free" has slope 1 at both ends of a rise of 1, which makes it a straight
    /// line.
    /// </summary>
    [Theory]
    // On the keys: exactly their values.
    [InlineData("line", 0f, 0f)]
    [InlineData("line", 1f, 2f)]
    [InlineData("jump", 0f, 0f)]
    [InlineData("jump", 0.5f, 1f)]
    [InlineData("jump", 1f, 0f)]
    [InlineData("kinked", 1f, 1f)]
    // Between them: straight for linear keys, eased for smooth ones.
    [InlineData("line", 0.25f, 0.5f)]
    [InlineData("kinked", 0.5f, 0.5f)]
    [InlineData("kinked", 1.75f, 0.25f)]
    [InlineData("jump", 0.25f, 0.5f)]
    [InlineData("jump", 0.125f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.15625f)]
    [InlineData("ease", 1f, 0.5f)]
    [InlineData("free", 0.3f, 0.3f)]
    // Outside the keys: the end values are held.
    [InlineData("line", -3f, 0f)]
    [InlineData("line", 7f, 2f)]
    [InlineData("jump", 1.01f, 0f)]
    [InlineData("single", -1f, 4f)]
    [InlineData("single", 9f, 4f)]
    [InlineData("empty", 0.5f, 0f)]
    // Two keys at one time make a step: the later key counts from that time on.
    [InlineData("step", 0.999f, 0f)]
    [InlineData("step", 1f, 5f)]
    public void Evaluate_meets_the_keys_and_joins_them(string curve, float time, float expected)
    {
        Assert.Equal(expected, Named(curve).Evaluate(time), 5);
    }

    [Fact]
    public void A_smooth_curve_stays_between_its_keys_values()
    {
        var jump = Named("jump");
        // The slope between keys drops from 9 to about 0.11 at time 0.1. A tangent there that
        // simply averaged the two would carry the curve above 1 before it came back.
        var rising = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 0.9f), new Keyframe(1f, 1f));
        var last = float.NegativeInfinity;
        for (var i = 0; i <= 200; i++)
        {
            var t = i / 200f;
            var h = jump.Evaluate(t);
            Assert.InRange(h, 0f, 1f);

            var r = rising.Evaluate(t);
            // The small allowance is for float rounding. The first sample passes whatever it is,
            // as last starts at negative infinity.
            Assert.True(r >= last - 1e-6f, $"the rising curve dips at t = {t}");
            Assert.True(r <= 1f + 1e-6f, $"the rising curve overshoots at t = {t}");
            last = r;
        }
    }

    [Fact]
    public void Added_keys_take_their_place_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(2f, 2f, TangentMode.Linear));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);

        // AddKey returns the index the key ends up at: time 1 falls between the keys at 0 and 2.
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 3f, TangentMode.Linear)));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        // Halfway from 0 to the new key's 3 is 1.5, where it was 0.5 before; halfway from 3 down
        // to 2 is 2.5.
        Assert.Equal(1.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(2.5f, curve.Evaluate(1.5f), 5);
        // NaN compares with no other time, so such a key has no place in the order and is refused.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void A_copied_component_gets_its_own_curve()
    {
        using var t = new TestWorld();
        var template = t.Create("jumper");
        var jump = template.AddComponent<CurveHolder>();
        jump.jumpCurve = Named("jump");

        var copy = t.World.Instantiate(template).GetComponent<CurveHolder>()!;
        // The new key sits on the jump's rising side, where the template gives 0.5, so a shared
        // curve would show at once as a 3 in both.
        copy.jumpCurve!.AddKey(new Keyframe(0.25f, 3f));

        Assert.NotSame(jump.jumpCurve, copy.jumpCurve);
        Assert.Equal(3, jump.jumpCurve.Length);
        Assert.Equal(0.5f, jump.jumpCurve.Evaluate(0.25f), 5);
        Assert.Equal(3f, copy.jumpCurve.Evaluate(0.25f), 5);
    }

    private sealed class CurveHolder : Component
    {
        public AnimationCurve? jumpCurve;
    }
}
