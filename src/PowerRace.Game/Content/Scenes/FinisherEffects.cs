using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The effects only the player's hero has: the lava and rock bodies' contact bursts and the finishers' smash,
/// speed hit and fire. None plays on its own.
/// </summary>
internal static class FinisherEffects
{
    /// <summary>Molten drops thrown off the lava body when something touches it.</summary>
    public static ParticleEffect LavaBody(Transform hero) => Effect(hero, "LavaBodyParticle", new Vector3(0f, 1f, 0f), e =>
    {
        OneShot(e, 0.3f, 24);
        e.FadeOut = true;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.5f;
        e.StartLifetime = new FloatRange(0.3f, 0.6f);
        e.StartSpeed = new FloatRange(1.5f, 3.5f);
        e.StartSize = new FloatRange(0.08f, 0.16f);
        e.StartColor = Rgb(0xFF7A1A);
        e.GravityModifier = 1f;
        e.SimulateInWorldSpace = true;
    });

    /// <summary>Stone chips knocked off the rock body on contact.</summary>
    public static ParticleEffect RockBody(Transform hero) => Effect(hero, "RockBodyParticle", new Vector3(0f, 1f, 0f), e =>
    {
        OneShot(e, 0.3f, 20);
        e.FadeOut = true;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.5f;
        e.StartLifetime = new FloatRange(0.3f, 0.6f);
        e.StartSpeed = new FloatRange(1f, 3f);
        e.StartSize = new FloatRange(0.08f, 0.18f);
        e.StartColor = Rgb(0x8D8577);
        e.GravityModifier = 1.2f;
        e.SimulateInWorldSpace = true;
    });

    /// <summary>A ring of dust and stone where the rock finisher smashes the ground.</summary>
    public static ParticleEffect Smash(Transform hero) => Effect(hero, "SmashParticle", new Vector3(0f, 0.05f, 0.8f), e =>
    {
        OneShot(e, 0.2f, 60);
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 0.6f;
        e.StartLifetime = new FloatRange(0.5f, 0.9f);
        e.StartSpeed = new FloatRange(3f, 7f);
        e.StartSize = new FloatRange(0.15f, 0.35f);
        e.StartColor = Rgb(0xB8AFA3, 0.95f);
        e.GravityModifier = 0.8f;
        e.EndSize = 1.5f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
    });

    /// <summary>Yellow sparks at the flash finisher's blows, on for as long as each blow lasts.</summary>
    public static ParticleEffect SpeedHit(Transform hero) => Effect(hero, "SpeedHitParticle", new Vector3(0f, 1.4f, 0.6f), e =>
    {
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.EmissionRate = 160f;
        e.StartLifetime = new FloatRange(0.15f, 0.3f);
        e.StartSpeed = new FloatRange(4f, 8f);
        e.StartSize = new FloatRange(0.05f, 0.12f);
        e.StartColor = Rgb(0xFFE45C);
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 96;
    });

    /// <summary>Flames that the lava finisher leaves burning on the boss.</summary>
    public static ParticleEffect Fire(Transform hero) => Effect(hero, "FireParticle", new Vector3(0f, 1.5f, 11.5f), e =>
    {
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector3(1.2f, 2.4f, 0.8f);
        e.EmissionRate = 60f;
        e.StartLifetime = new FloatRange(0.4f, 0.8f);
        e.StartSpeed = new FloatRange(0.5f, 1.5f);
        e.StartSize = new FloatRange(0.2f, 0.4f);
        e.StartColor = Rgb(0xFF5A1F, 0.9f);
        e.GravityModifier = -0.4f;
        e.EndSize = 0.2f;
        e.FadeOut = true;
        e.MaxParticles = 80;
    });
}
