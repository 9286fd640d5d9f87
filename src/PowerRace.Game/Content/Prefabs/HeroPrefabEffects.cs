using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The particle effects of a hero and its footsteps. None plays on its own: the powers play and stop them.
/// Effects left behind where they happen (sparks, impacts, dust, splashes) simulate in world space; those
/// that belong to the body (eye glow, the change puff) move with it.
/// </summary>
internal static class HeroPrefabEffects
{
    /// <summary>Sparks where the beams strike, spraying while the beams are on.</summary>
    public static ParticleEffect LaserHit(Transform parent) => Effect(parent, "LaserHitParticle", Vector3.Zero, e =>
    {
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.08f;
        e.EmissionRate = 90f;
        e.StartLifetime = new FloatRange(0.15f, 0.35f);
        e.StartSpeed = new FloatRange(2f, 5f);
        e.StartSize = new FloatRange(0.04f, 0.09f);
        e.StartColor = Rgb(0xFF5A36);
        e.GravityModifier = 1f;
        e.EndSize = 0.3f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 64;
    });

    /// <summary>A red glow at the eyes while the beams are on.</summary>
    public static ParticleEffect LaserEye(Transform parent) => Effect(parent, "LaserEyeParticle", Vector3.Zero, e =>
    {
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.05f;
        e.EmissionRate = 40f;
        e.StartLifetime = 0.15f;
        e.StartSpeed = new FloatRange(0f, 0.2f);
        e.StartSize = new FloatRange(0.1f, 0.14f);
        e.StartColor = Rgb(0xFF2D2D, 0.9f);
        e.EndSize = 1.6f;
        e.FadeOut = true;
        e.MaxParticles = 16;
    });

    /// <summary>A thin red trail streaming from the eyes while the hero has the laser body.</summary>
    public static ParticleEffect LaserEyeTrail(Transform parent) => Effect(parent, "LaserEyeTrail", Vector3.Zero, e =>
    {
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.04f;
        e.EmissionRate = 30f;
        e.StartLifetime = 0.4f;
        e.StartSpeed = new FloatRange(0f, 0.1f);
        e.StartSize = 0.06f;
        e.StartColor = Rgb(0xE74C3C, 0.8f);
        e.EndSize = 0.2f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 24;
    });

    /// <summary>Yellow streaks left hanging in the air behind the body during a speed burst.</summary>
    public static ParticleEffect Flash(Transform parent) => Effect(parent, "FlashParticle", new Vector3(0f, 1f, -0.2f), e =>
    {
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector3(0.8f, 1.8f, 0.4f);
        e.EmissionRate = 70f;
        e.StartLifetime = new FloatRange(0.2f, 0.35f);
        e.StartSpeed = 0f;
        e.StartSize = new FloatRange(0.05f, 0.12f);
        e.StartColor = Rgb(0xFFE45C);
        e.EndSize = 0.2f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 48;
    });

    /// <summary>A burst of grit where the headbutt lands.</summary>
    public static ParticleEffect HitImpact(Transform parent, Vector3 at) => Effect(parent, "HitImpact", at, e =>
    {
        OneShot(e, 0.3f, 30);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.2f;
        e.StartLifetime = new FloatRange(0.3f, 0.6f);
        e.StartSpeed = new FloatRange(3f, 6f);
        e.StartSize = new FloatRange(0.08f, 0.16f);
        e.StartColor = Rgb(0xD5D8DC);
        e.GravityModifier = 1f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
    });

    /// <summary>A white-blue puff round the body when a power change begins.</summary>
    public static ParticleEffect Transition(Transform parent) => Effect(parent, "Transition", new Vector3(0f, 1f, 0f), e =>
    {
        OneShot(e, 0.4f, 40);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.6f;
        e.StartLifetime = new FloatRange(0.35f, 0.55f);
        e.StartSpeed = new FloatRange(1.5f, 3f);
        e.StartSize = new FloatRange(0.15f, 0.3f);
        e.StartColor = Rgb(0xE8F4FF, 0.9f);
        e.EndSize = 1.8f;
        e.FadeOut = true;
    });

    /// <summary>Grey dust kicked up at a stone footfall.</summary>
    public static ParticleEffect StoneDust(Transform parent) => Effect(parent, "StoneDust", new Vector3(0f, 0.05f, 0f), e =>
    {
        OneShot(e, 0.1f, 10);
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 0.2f;
        e.StartLifetime = new FloatRange(0.4f, 0.7f);
        e.StartSpeed = new FloatRange(0.5f, 1.5f);
        e.StartSize = new FloatRange(0.1f, 0.2f);
        e.StartColor = Rgb(0x9A9288, 0.9f);
        e.GravityModifier = 0.3f;
        e.EndSize = 1.6f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
    });

    /// <summary>Molten drops splashing from a lava footfall.</summary>
    public static ParticleEffect LavaSplash(Transform parent) => Splash(parent, "LavaSplash", Rgb(0xFF7A1A), 10, 1f, 2.5f, 1f);

    /// <summary>Water thrown up by a footfall near the water.</summary>
    public static ParticleEffect WaterSplash(Transform parent) => Splash(parent, "WaterSplash", Rgb(0x8FD3FF, 0.9f), 14, 2f, 3.5f, 1.5f);

    /// <summary>A low cloud of sand from a footfall on the sand.</summary>
    public static ParticleEffect SandDust(Transform parent) => Splash(parent, "SandDust", Rgb(0xE2C48A, 0.85f), 10, 0.5f, 1.2f, 0.1f);

    private static ParticleEffect Splash(Transform parent, string name, Vector4 color, int count, float minSpeed, float maxSpeed, float gravity) =>
        Effect(parent, name, Vector3.Zero, e =>
        {
            OneShot(e, 0.1f, count);
            e.Shape = ParticleShape.Hemisphere;
            e.ShapeRadius = 0.15f;
            e.StartLifetime = new FloatRange(0.4f, 0.8f);
            e.StartSpeed = new FloatRange(minSpeed, maxSpeed);
            e.StartSize = new FloatRange(0.06f, 0.14f);
            e.StartColor = color;
            e.GravityModifier = gravity;
            e.FadeOut = true;
            e.SimulateInWorldSpace = true;
        });

    /// <summary>One burst of <paramref name="count"/> at the start of a single short cycle.</summary>
}
