using PowerRace.Platform.Animation;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The animation controllers of the smash run: the smash hero's ("idle", "run", "punch", "pick", "dash",
/// "hulkSmash") and its gang members' (the gang's own states plus "hit", which the punch plays on them). The
/// figures' rigs pose each state by its name; the clips carry the names the hero measures ("punch", "pick").
/// </summary>
public static class SmashHeroAnimation
{
    public const float PunchLength = 2.05f;
    public const float PickLength = 1.6f;
    public const float HulkSmashLength = 1.6f;
    public const float HitLength = 0.9f;

    public static AnimatorController Hero()
    {
        var controller = new AnimatorController("smash hero");
        var layer = controller.AddLayer();
        var run = layer.AddState("run", new AnimationClip("run", HeroPrefabAnimation.RunStride, looping: true));
        layer.AddState("idle", new AnimationClip("idle", 2.5f, looping: true));
        layer.AddState("punch", new AnimationClip("punch", PunchLength));
        layer.AddState("pick", new AnimationClip("pick", PickLength));
        layer.AddState("dash", new AnimationClip("dash", HeroPrefabAnimation.FastStride, looping: true));
        layer.AddState("hulkSmash", new AnimationClip("hulkSmash", HulkSmashLength));
        layer.DefaultState = run;
        return controller;
    }

    /// <summary>The gang members' controller with "hit" added; they stand in "idle" until punched.</summary>
    public static AnimatorController Gang()
    {
        var controller = new AnimatorController("smash gang member");
        var layer = controller.AddLayer();
        layer.AddState(CharacterStates.IDLE, new AnimationClip(CharacterStates.IDLE, 2.5f, looping: true));
        layer.AddState("hit", new AnimationClip("hit", HitLength));
        layer.AddState(CharacterStates.HIT_IDLE, new AnimationClip(CharacterStates.HIT_IDLE, 1.6f, looping: true));
        return controller;
    }
}
