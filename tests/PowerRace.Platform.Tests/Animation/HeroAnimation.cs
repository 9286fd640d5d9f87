/*
 * Builds the controller and the ready-made hero object that the animation tests share. Hero puts
 * an Animator and a Steps receiver on one object and hands back both, with a new controller unless
 * the caller passes its own. Tests count frames against these clip lengths, event times and
 * transitions, so a change here shifts their expected numbers.
 */
using PowerRace.Platform.Animation;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Animation;

/// <summary>A hero-like controller: running with footfall events, the power poses on bools, one-off clips.</summary>
internal static class HeroAnimation
{
    public const float RunLength = 0.5f;
    /// <summary>
    /// Foot times are seconds into the run clip. At 60 frames a second they fall at 7.5 and 22.5
    /// frames, between two frames, so rounding cannot move a footfall across a frame edge.
    /// </summary>
    public const float LeftFoot = 0.125f;
    public const float RightFoot = 0.375f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("hero");
        c.AddBool("m_laser");
        c.AddBool("m_headbutt");
        c.AddBool("m_throw");
        c.AddBool("m_fastRun");

        var layer = c.AddLayer();
        // Added first and never set as DefaultState, yet heroes start in it: the tests rely on the
        // first state being the default.
        var run = layer.AddState("run", new AnimationClip("run", RunLength, looping: true,
            [new AnimationEvent(LeftFoot, "LeftStep"), new AnimationEvent(RightFoot, "RightStep")]));
        layer.AddState("idle", new AnimationClip("idle", 2f, looping: true));
        var laser = layer.AddState("laser", new AnimationClip("laser", 1.5f));
        var headbutt = layer.AddState("headbutt", new AnimationClip("headbutt", 1f));
        layer.AddState("throw", new AnimationClip("throw", 0.8f));
        layer.AddState("smash", new AnimationClip("smash", 1.2f));
        layer.AddState("victory", new AnimationClip("victory", 1f, looping: true));

        layer.AddAnyStateTransition(laser).When("m_laser", true);
        laser.AddTransition(run).When("m_laser", false);
        layer.AddAnyStateTransition(headbutt).When("m_headbutt", true);
        // Both must hold: m_headbutt is false and the clip has played through once.
        headbutt.AddTransition(run).When("m_headbutt", false).AfterExitTime(1f);
        return c;
    }

    public static (GameObject Go, Animator Animator, Steps Steps) Hero(TestWorld t, AnimatorController? controller = null)
    {
        var go = t.Create("rig");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        var steps = go.AddComponent<Steps>();
        return (go, animator, steps);
    }
}

/// <summary>The footstep receiver: notes every footfall it is called for.</summary>
internal sealed class Steps : Component
{
    public readonly List<string> calls = [];

    /// <summary>
    /// Matches the event name given to the run clip, as RightStep does; rename them together.
    /// </summary>
    public void LeftStep() => calls.Add("L");

    public void RightStep() => calls.Add("R");
}
