using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// Motion primitives for humanoid poses: a gait, a two-handed slam, a kneel, and the easing curves they are
/// made of. A game builds its own poses, one per animation state, from these; a rig shows
/// <see cref="AtEase"/> for a state it has no pose for.
/// </summary>
public static class HumanoidMotion
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Standing at ease, breathing.</summary>
    public static HumanoidPose AtEase(in PoseContext c)
    {
        var breath = Wave(c.Cycle(2.5f));
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, 0.01f * breath, 0f),
            Torso = new SpinePose(Lean: 1.5f * breath),
            Head = new SpinePose(Lean: -1f * breath),
            LeftArm = new LimbPose(Swing: 2f * breath, Spread: 7f),
            RightArm = new LimbPose(Swing: 2f * breath, Spread: 7f),
        };
    }

    /// <summary>Legs and arms swinging in opposition; the left leg is forwardmost a quarter into the cycle.</summary>
    public static HumanoidPose Gait(float phase, float legs, float arms, float lean, float bob)
    {
        var s = Wave(phase);
        var step = MathF.Abs(MathF.Cos(phase * Tau));
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, bob * (1f - step), 0f),
            Hips = new SpinePose(Turn: 5f * s),
            Torso = new SpinePose(Lean: lean, Turn: -8f * s),
            Head = new SpinePose(Lean: -lean * 0.6f, Turn: 3f * s),
            LeftLeg = new LimbPose(Swing: legs * s),
            RightLeg = new LimbPose(Swing: -legs * s),
            LeftArm = new LimbPose(Swing: -arms * s, Spread: 6f),
            RightArm = new LimbPose(Swing: arms * s, Spread: 6f),
        };
    }

    /// <summary>Both arms raised over the head, then slammed down in front.</summary>
    public static HumanoidPose Slam(float u, float hipHeight, float depth)
    {
        float swing;
        if (u < 0.45f)
        {
            swing = 190f * Smooth(u / 0.45f);
        }
        else if (u < 0.6f)
        {
            swing = 190f - (150f * Smooth((u - 0.45f) / 0.15f));
        }
        else
        {
            swing = 40f * (1f - Smooth((u - 0.8f) / 0.2f));
        }

        var raise = Bump(u, 0f, 0.45f, 0.55f);
        var impact = Bump(u, 0.45f, 0.6f, 0.95f);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -depth * hipHeight * impact, 0.1f * impact),
            Torso = new SpinePose(Lean: (35f * impact) - (10f * raise)),
            Head = new SpinePose(Lean: (-15f * raise) + (10f * impact)),
            LeftArm = new LimbPose(Swing: swing, Spread: 10f),
            RightArm = new LimbPose(Swing: swing, Spread: 10f),
            LeftLeg = new LimbPose(Swing: 20f * impact, Spread: 12f * impact),
            RightLeg = new LimbPose(Swing: -10f * impact, Spread: 12f * impact),
        };
    }

    /// <summary>Down on one knee at <paramref name="amount"/> 1, standing at 0.</summary>
    public static HumanoidPose Kneel(float hipHeight, float amount) => new()
    {
        HipsOffset = new Vector3(0f, -0.45f * hipHeight * amount, 0f),
        Torso = new SpinePose(Lean: 35f * amount),
        Head = new SpinePose(Lean: -20f * amount),
        LeftArm = new LimbPose(Swing: 35f * amount, Spread: 8f),
        RightArm = new LimbPose(Swing: 20f * amount, Spread: 8f),
        LeftLeg = new LimbPose(Swing: 90f * amount),
        RightLeg = new LimbPose(Swing: -15f * amount),
    };

    public static float Wave(float phase) => MathF.Sin(phase * Tau);

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>0 before <paramref name="start"/>, easing up to 1 at <paramref name="peak"/>, back to 0 at <paramref name="end"/>.</summary>
    public static float Bump(float u, float start, float peak, float end) =>
        u < peak ? Smooth((u - start) / (peak - start)) : 1f - Smooth((u - peak) / (end - peak));
}
