using PowerRace.Platform.Animation;
using static PowerRace.Game.Content.Prefabs.CharacterStates;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The characters' animation controllers. Each state plays a clip of its own name, so code that measures
/// clips by name ("toStand", "shoot") finds them; the rig poses each state by that name.
/// </summary>
internal static class CharacterControllers
{
    /// <summary>Gang members stand about until they are hit: "idle" first, then "walk", "hitIdle", "death".</summary>
    public static AnimatorController Gang()
    {
        var controller = new AnimatorController("gang member");
        var layer = controller.AddLayer();
        layer.AddState(IDLE, new AnimationClip(IDLE, 2.5f, looping: true));
        layer.AddState(WALK, new AnimationClip(WALK, 1.1f, looping: true));
        layer.AddState(HIT_IDLE, new AnimationClip(HIT_IDLE, 1.6f, looping: true));
        layer.AddState(DEATH, new AnimationClip(DEATH, 1.2f));
        return controller;
    }

    /// <summary>
    /// Soldiers start crouched, get up ("toStand") and then walk and shoot as their turret logic plays them;
    /// "idle", "hitIdle" and "death" complete the set.
    /// </summary>
    public static AnimatorController Soldier()
    {
        var controller = new AnimatorController("soldier");
        var layer = controller.AddLayer();
        layer.AddState(CROUCH, new AnimationClip(CROUCH, 1f, looping: true));
        layer.AddState(TO_STAND, new AnimationClip(TO_STAND, 0.9f));
        layer.AddState(WALK, new AnimationClip(WALK, 1.1f, looping: true));
        layer.AddState(SHOOT, new AnimationClip(SHOOT, 0.6f));
        layer.AddState(IDLE, new AnimationClip(IDLE, 2.5f, looping: true));
        layer.AddState(HIT_IDLE, new AnimationClip(HIT_IDLE, 1.6f, looping: true));
        layer.AddState(DEATH, new AnimationClip(DEATH, 1.2f));
        return controller;
    }

    /// <summary>The boss waits in "idle", guards in "sheild" and reels in "hitIdle" as the finishers play them.</summary>
    public static AnimatorController Boss()
    {
        var controller = new AnimatorController("boss");
        var layer = controller.AddLayer();
        layer.AddState(IDLE, new AnimationClip(IDLE, 3f, looping: true));
        layer.AddState(SHEILD, new AnimationClip(SHEILD, 0.8f, looping: true));
        layer.AddState(HIT_IDLE, new AnimationClip(HIT_IDLE, 1.6f, looping: true));
        layer.AddState(DEATH, new AnimationClip(DEATH, 1.2f));
        return controller;
    }
}
