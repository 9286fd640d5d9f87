using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Animation;

namespace PowerRace.Tests.Shared;

/// <summary>The state names the game's controllers play, a controller that holds each, and what the pose tests measure on a figure.</summary>
internal static class FigureStates
{
    /// <summary>The state names the game's controllers play.</summary>
    public static readonly string[] GameStates =
    [
        "run", "idle", "laser", "headbutt", "throw", "fastRun", "smash", "victory", "hitIdle", "sheild", "death",
        "walk", "shoot", "toStand", "crowd1", "crowd2",
    ];

    private static readonly HumanoidProportions Size = HumanoidProportions.Default;

    /// <summary>One plain state per game state, no transitions, so each pose holds for as long as it is looked at.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("figure");
        var layer = c.AddLayer();
        foreach (var name in GameStates)
        {
            var (length, looping) = name switch
            {
                "run" => (0.5f, true),
                "idle" => (2f, true),
                "laser" => (1.5f, false),
                "throw" => (0.8f, false),
                "smash" or "death" => (1.2f, false),
                "victory" or "walk" or "hitIdle" or "sheild" or "crowd1" or "crowd2" or "fastRun" => (1f, true),
                _ => (1f, false),
            };
            layer.AddState(name, new AnimationClip(name, length, looping));
        }

        return c;
    }

    /// <summary>Where the hand of a default-sized figure's <paramref name="arm"/> is.</summary>
    public static Vector3 Hand(Transform arm) => arm.TransformPoint(new Vector3(0f, -Size.ArmLength, 0f));

    /// <summary>Where the foot of a default-sized figure's <paramref name="leg"/> is.</summary>
    public static Vector3 Foot(Transform leg) => leg.TransformPoint(new Vector3(0f, -Size.LegLength, 0f));

    /// <summary>The angle between two rotations, in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
}
