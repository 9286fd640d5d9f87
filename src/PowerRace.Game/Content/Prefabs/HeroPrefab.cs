using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Builds a racing hero, ready for a hero component:
/// <code>
/// hero             kinematic body with a capsule collider; the hero component goes here
///   Rig            animator and footstep emitter
///     LaserBody .. FlashBody   one figure per power, only the start power's shown
///     LeftFoot, RightFoot      footstep ground points
///     StoneDust
///   EyeAnchor      between the eyes
///     Laser        hidden until the beams fire: BeamRight, BeamLeft
///     LaserEyeParticle, LaserEyeTrail
///   LaserHitParticle, FlashParticle, HitImpact, Transition
///   Ring           the hero's colour on the ground
///   FootstepTemplates (when asked for): LavaSplash, WaterSplash, SandDust
/// </code>
/// </summary>
public static class HeroPrefab
{
    public const string RigName = "Rig";

    /// <summary>How far ahead the beams reach before the first ray sets their ends.</summary>
    public const float BeamReach = 10f;

    /// <summary>Where the eyes are, from the hero's feet; every body has its eyes about there.</summary>
    public static Vector3 EyeAnchorPosition => new(0f, 1.75f, 0.2f);

    /// <summary>
    /// Builds a hero named <paramref name="name"/> standing at <paramref name="position"/>, facing +z, showing the
    /// body of <paramref name="startPower"/> (body 0 for a value outside the five powers).
    /// </summary>
    /// <param name="footstepSplashes">
    /// Give the footstep emitter its lava, water and sand splash templates. The emitter hangs its copies of them
    /// under the scene's object pool when it starts, so the scene then needs one.
    /// </param>
    /// <param name="looks">Body meshes and poses to share with other heroes (a scene's loads reuse one); fresh ones when null.</param>
    public static HeroParts Build(World world, string name, HeroColors colors, SuperPowers.StartPower startPower, Vector3 position, bool footstepSplashes = true, HeroLooks? looks = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(colors);

        // Fields first, then Awake: the effects must not start playing before they are told not to.
        using var build = world.BeginBuild();
        var root = world.CreateObject(name, position);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;

        var rig = world.CreateObject(RigName, root.Transform);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = HeroPrefabAnimation.BuildController();

        var shown = (uint)startPower < SuperPowers.PowerCount ? (int)startPower : 0;
        var dresser = new HeroPrefabBodies(colors, looks ?? new HeroLooks());
        var bodies = new GameObject[SuperPowers.PowerCount];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = dresser.Build(rig.Transform, (SuperPowers.StartPower)i);
            bodies[i].SetActive(i == shown);
        }

        var step = BuildFootsteps(root, rig, footstepSplashes);
        Part(root, "Ring", MeshBuilder.Cylinder(0.55f, 0.02f, 24), Flat($"{name} ring", colors.Marker with { W = 0.85f }), new Vector3(0f, 0.015f, 0f));

        var eyes = world.CreateObject("EyeAnchor", root.Transform);
        eyes.Transform.LocalPosition = EyeAnchorPosition;
        var laser = world.CreateObject("Laser", eyes.Transform);
        var beamMaterial = new Material("laser beam", Material.UnlitShader) { Color = Rgb(0xFF3B30) };
        LineRenderer[] beams = [Beam(laser, "BeamRight", 1f, beamMaterial), Beam(laser, "BeamLeft", -1f, beamMaterial)];
        laser.SetActive(false);

        return new HeroParts
        {
            Root = root,
            Rig = rig.Transform,
            Animator = animator,
            Step = step,
            EyeAnchor = eyes.Transform,
            Laser = laser,
            Beams = beams,
            Bodies = bodies,
            StartPower = startPower,
            LaserEyeParticle = HeroPrefabEffects.LaserEye(eyes.Transform),
            LaserEyeTrail = HeroPrefabEffects.LaserEyeTrail(eyes.Transform),
            LaserHitParticle = HeroPrefabEffects.LaserHit(root.Transform),
            FlashParticle = HeroPrefabEffects.Flash(root.Transform),
            HitImpact = HeroPrefabEffects.HitImpact(root.Transform, EyeAnchorPosition),
            Transition = HeroPrefabEffects.Transition(root.Transform),
        };
    }

    private static StepTime BuildFootsteps(GameObject root, GameObject rig, bool splashes)
    {
        var world = root.World;
        var left = world.CreateObject("LeftFoot", rig.Transform);
        left.Transform.LocalPosition = new Vector3(-0.14f, 0f, 0.05f);
        var right = world.CreateObject("RightFoot", rig.Transform);
        right.Transform.LocalPosition = new Vector3(0.14f, 0f, 0.05f);

        var step = rig.AddComponent<StepTime>();
        step.leftLavaParticle = left.Transform;
        step.rightLavaParticle = right.Transform;
        step.stoneParticle = HeroPrefabEffects.StoneDust(rig.Transform);
        if (splashes)
        {
            var templates = world.CreateObject("FootstepTemplates", root.Transform);
            step.lavaParticle = HeroPrefabEffects.LavaSplash(templates.Transform).GameObject;
            step.waterSplash = HeroPrefabEffects.WaterSplash(templates.Transform).GameObject;
            step.sandParticle = HeroPrefabEffects.SandDust(templates.Transform).GameObject;
        }

        return step;
    }

    /// <summary>One eye beam: point 0 at the eye on <paramref name="side"/> (+1 right), point 1 straight ahead.</summary>
    private static LineRenderer Beam(GameObject laser, string name, float side, Material material)
    {
        var go = laser.World.CreateObject(name, laser.Transform);
        var line = go.AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        line.StartWidth = 0.05f;
        line.EndWidth = 0.09f;
        line.SetPositions([new Vector3(side * 0.06f, 0f, 0.03f), new Vector3(side * 0.1f, 0f, BeamReach)]);
        return line;
    }
}
