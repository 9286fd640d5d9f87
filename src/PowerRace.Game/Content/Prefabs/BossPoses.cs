/*
 * Supplies the boss's pose table by taking the shared character table and setting its own
 * functions for three states; the other states keep what CharacterPoses.Create gave them. Each
 * function computes a whole pose from the PoseContext alone and stores nothing, so the same time
 * gives the same pose and a replay starts the motion over.
 */
using System.Numerics;
using PowerRace.Platform.Animation;
using static PowerRace.Game.Content.Prefabs.CharacterStates;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The boss's own poses: a wide, fists-clenched stance for "idle", a "hitIdle" that snaps back from the
/// blow before it sways, so each replay from the start reads as a fresh hit, and a "sheild" that braces behind
/// crossed forearms and shudders as the beams push it back.
/// </summary>
internal static class BossPoses
{
    public static PoseTable Create() => CharacterPoses.Create()
        .Set(IDLE, Idle)
        .Set(HIT_IDLE, HitIdle)
        .Set(SHEILD, Shield);

    private static HumanoidPose Shield(in PoseContext c)
    {
        var t = (float)c.Time;
        // Push climbs from 0 to 1 by time 1.2 and then holds, taking the torso's lean from 12 to
        // -2 before shudder. The shudder's strength grows with it from 0.4 to 1, and its opposite
        // signs on the two arms make them shake against each other.
        var push = Smooth(t / 1.2f);
        var shudder = MathF.Sin(t * MathF.Tau * 11f) * (0.4f + (0.6f * push));
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0.015f * shudder, -0.08f - (0.06f * push), -0.1f * push),
            Torso = new SpinePose(Lean: 12f - (14f * push) + (3f * shudder), Tilt: 2f * shudder),
            Head = new SpinePose(Lean: 18f - (6f * push)),
            LeftArm = new LimbPose(Swing: 84f - (6f * push) + (4f * shudder), Spread: -34f),
            RightArm = new LimbPose(Swing: 88f - (6f * push) - (4f * shudder), Spread: -32f),
            LeftLeg = new LimbPose(Swing: 16f + (6f * push), Spread: 8f),
            RightLeg = new LimbPose(Swing: -16f - (6f * push), Spread: 8f),
        };
    }

    private static HumanoidPose Idle(in PoseContext c)
    {
        // Breath swings between -1 and 1. The head leans against the torso, -2.5 to -5.5 while the
        // torso goes from 4 to 8, which offsets part of the movement.
        var breath = MathF.Sin(c.Cycle(3f) * MathF.Tau);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.04f + (0.02f * breath), 0f),
            Torso = new SpinePose(Lean: 6f + (2f * breath)),
            Head = new SpinePose(Lean: -4f - (1.5f * breath)),
            LeftArm = new LimbPose(Swing: 12f, Spread: 22f + (2f * breath)),
            RightArm = new LimbPose(Swing: 12f, Spread: 22f + (2f * breath)),
            LeftLeg = new LimbPose(Spread: 9f),
            RightLeg = new LimbPose(Spread: 9f),
        };
    }

    private static HumanoidPose HitIdle(in PoseContext c)
    {
        var sway = MathF.Sin(c.Cycle(1.6f) * MathF.Tau);
        var t = (float)c.Time;
        // Rises to 1 by time 0.08, then eases back to 0 by 0.38. Both branches give 1 at 0.08, so
        // the pose does not jump there. At the peak the torso leans -28 before only the sway is
        // left; at 0.23 recoil is 0.5 and the lean -17.
        var recoil = t < 0.08f ? Smooth(t / 0.08f) : 1f - Smooth((t - 0.08f) / 0.3f);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.03f, -0.12f * recoil),
            Hips = new SpinePose(Tilt: 3f * sway),
            Torso = new SpinePose(Lean: -6f - (22f * recoil), Tilt: 5f * sway),
            Head = new SpinePose(Lean: 14f - (30f * recoil), Tilt: 8f * sway),
            LeftArm = new LimbPose(Swing: 10f + (20f * recoil), Spread: 18f + (35f * recoil)),
            RightArm = new LimbPose(Swing: 10f + (20f * recoil), Spread: 18f + (35f * recoil)),
            LeftLeg = new LimbPose(Swing: 10f * recoil, Spread: 8f),
            RightLeg = new LimbPose(Swing: -6f * recoil, Spread: 8f),
        };
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end. The clamp lets callers pass times beyond the
    /// end and hold the last value; without it, an input of 2 would give -4.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
