using PowerRace.Game.Powers;
using PowerRace.Platform.Animation;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The heroes' animation controller. The powers raise bool parameters for their poses; the finishers and the
/// race's end play states by name. The run clips call the footstep emitter at every footfall.
/// </summary>
/// <remarks>
/// The pose states are entered from any state, in a fixed priority (laser, finisher beam, headbutt, throw,
/// burst): each asks that the bools above it are off, so two raised bools never make the animator swap
/// between their states every frame. Each returns to "run" when its bool drops. The played-by-name states
/// ("idle", "smash", "hitIdle", "victory", "fastRun") leave only by time or by another play, so the finishers keep
/// the state they play: that is why the speed burst of the race has its own state, <see cref="Sprint"/>, with
/// the "fastRun" pose, rather than sharing "fastRun" with the flash finisher.
/// </remarks>
public static class HeroPrefabAnimation
{
    public const string BoolLaser = "m_laser";
    public const string BoolHeadbutt = "m_headbutt";
    public const string BoolThrow = "m_throw";
    public const string BoolFastRun = "m_fastRun";

    /// <summary>The finisher beam's pose.</summary>
    public const string BoolLaser2 = "m_laser2";

    public const string Run = "run";
    public const string Idle = "idle";
    public const string Laser = "laser";
    public const string Headbutt = "headbutt";
    public const string Throw = "throw";
    public const string FastRun = "fastRun";
    public const string Smash = "smash";
    public const string Jump = "jump";
    public const string HitIdle = "hitIdle";

    /// <summary>The stagger of a hero that runs into an obstacle still standing; it runs on when the clip ends.</summary>
    public const string Stagger = Obstacles.ObstacleBump.StaggerState;

    public const float StaggerLength = 0.4f;
    public const string Victory = "victory";

    /// <summary>The race's speed burst, raised by "m_fastRun"; it shows the "fastRun" pose and clip.</summary>
    public const string Sprint = "sprint";

    /// <summary>Seconds of one running stride (a left and a right footfall).</summary>
    public const float RunStride = 0.66f;

    /// <summary>Seconds of one stride at burst speed.</summary>
    public const float FastStride = 0.32f;

    public const float HeadbuttLength = 0.8f;
    public const float ThrowLength = 0.6f;
    public const float LaserLength = 1.0f;
    public const float JumpLength = 0.8f;
    public const float SmashLength = 1.0f;

    /// <summary>Pose functions for this controller's own state names, for every body's rig.</summary>
    public static PoseTable BuildPoses() => CharacterPoses.Create().Set(Sprint, CharacterPoses.Get(FastRun));

    /// <summary>A new controller with the heroes' parameters, clips, states and transitions.</summary>
    public static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Hero");
        var layer = controller.AddLayer();
        foreach (var name in (ReadOnlySpan<string>)[BoolLaser, BoolLaser2, BoolHeadbutt, BoolThrow, BoolFastRun])
        {
            controller.AddBool(name);
        }

        // The built-in gait puts the left foot down a quarter into each stride and the right three quarters in.
        var run = layer.AddState(Run, Stride(Run, RunStride));
        var fastClip = Stride(FastRun, FastStride);
        var idle = layer.AddState(Idle, new AnimationClip(Idle, 2.5f, looping: true));

        // The laser pose keeps the running stride, so it keeps the footfalls too (for as long as the beams last).
        var laser = layer.AddState(Laser, new AnimationClip(Laser, LaserLength, looping: false, Footfalls(RunStride, LaserLength)));
        var headbutt = layer.AddState(Headbutt, new AnimationClip(Headbutt, HeadbuttLength));
        var throwing = layer.AddState(Throw, new AnimationClip(Throw, ThrowLength));
        var sprint = layer.AddState(Sprint, fastClip);
        layer.AddState(FastRun, fastClip);
        var smash = layer.AddState(Smash, new AnimationClip(Smash, SmashLength));
        var jump = layer.AddState(Jump, new AnimationClip(Jump, JumpLength));
        var hitIdle = layer.AddState(HitIdle, new AnimationClip(HitIdle, 0.6f));
        var stagger = layer.AddState(Stagger, new AnimationClip(Stagger, StaggerLength));
        layer.AddState(Victory, new AnimationClip(Victory, 1.2f, looping: true));
        layer.DefaultState = run;

        layer.AddAnyStateTransition(laser).When(BoolLaser);
        layer.AddAnyStateTransition(laser).When(BoolLaser2).When(BoolLaser, false);
        layer.AddAnyStateTransition(headbutt).When(BoolHeadbutt).When(BoolLaser, false).When(BoolLaser2, false);
        layer.AddAnyStateTransition(throwing).When(BoolThrow).When(BoolLaser, false).When(BoolLaser2, false).When(BoolHeadbutt, false);
        layer.AddAnyStateTransition(sprint).When(BoolFastRun)
            .When(BoolLaser, false).When(BoolLaser2, false).When(BoolHeadbutt, false).When(BoolThrow, false);

        laser.AddTransition(run).When(BoolLaser, false).When(BoolLaser2, false);
        headbutt.AddTransition(run).When(BoolHeadbutt, false);
        throwing.AddTransition(run).When(BoolThrow, false);
        sprint.AddTransition(run).When(BoolFastRun, false);
        jump.AddTransition(run).AfterExitTime(1f);
        smash.AddTransition(idle).AfterExitTime(1f);
        hitIdle.AddTransition(idle).AfterExitTime(1f);
        stagger.AddTransition(run).AfterExitTime(1f);
        return controller;
    }

    private static AnimationClip Stride(string name, float stride) =>
        new(name, stride, looping: true, Footfalls(stride, stride));

    /// <summary>Left and right footfalls a quarter and three quarters into each stride, up to <paramref name="length"/>.</summary>
    private static List<AnimationEvent> Footfalls(float stride, float length)
    {
        var events = new List<AnimationEvent>();
        for (var start = 0f; start < length; start += stride)
        {
            AddIfWithin(events, start + (0.25f * stride), nameof(StepTime.LeftStep), length);
            AddIfWithin(events, start + (0.75f * stride), nameof(StepTime.RightStep), length);
        }

        return events;
    }

    private static void AddIfWithin(List<AnimationEvent> events, float time, string function, float length)
    {
        if (time < length)
        {
            events.Add(new AnimationEvent(time, function));
        }
    }
}
