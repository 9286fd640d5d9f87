using PowerRace.Game.Heroes;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// A built hero: the objects a hero component is pointed at. <see cref="ApplyTo"/> sets them on a hero added
/// to <see cref="Root"/>.
/// </summary>
public sealed record HeroParts
{
    /// <summary>The hero's own object, where its hero component, body collider and physics layer go.</summary>
    public required GameObject Root { get; init; }

    /// <summary>The animated model root: it carries the animator and the footstep emitter.</summary>
    public required Transform Rig { get; init; }

    public required Animator Animator { get; init; }

    public required StepTime Step { get; init; }

    /// <summary>The point between the eyes.</summary>
    public required Transform EyeAnchor { get; init; }

    /// <summary>The beam object, hidden until the laser fires; its two lines are <see cref="Beams"/>.</summary>
    public required GameObject Laser { get; init; }

    /// <summary>The right and the left eye beam, in the order a search under <see cref="Laser"/> finds them.</summary>
    public required IReadOnlyList<LineRenderer> Beams { get; init; }

    /// <summary>One body per power index; only the start power's is active.</summary>
    public required IReadOnlyList<GameObject> Bodies { get; init; }

    public required SuperPowers.StartPower StartPower { get; init; }

    public required ParticleEffect LaserHitParticle { get; init; }

    public required ParticleEffect LaserEyeParticle { get; init; }

    public required ParticleEffect LaserEyeTrail { get; init; }

    public required ParticleEffect FlashParticle { get; init; }

    public required ParticleEffect HitImpact { get; init; }

    public required ParticleEffect Transition { get; init; }

    /// <summary>Points <paramref name="hero"/>'s scene references and start power at these parts.</summary>
    public void ApplyTo(SuperPowers hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.rig = Rig;
        hero.eyeAnchor = EyeAnchor;
        hero.startPower = StartPower;
        hero.laser = Laser;
        hero.laserHitParticle = LaserHitParticle;
        hero.laserEyeParticle = LaserEyeParticle;
        hero.laserEyeTrail = LaserEyeTrail;
        hero.flashParticle = FlashParticle;
        hero.hitImpact = HitImpact;
        hero.transition = Transition;
        var body = new SuperPowers.CharacterVariations[Bodies.Count];
        for (var i = 0; i < body.Length; i++)
        {
            body[i] = new SuperPowers.CharacterVariations { name = ((SuperPowers.StartPower)i).ToString(), mesh = Bodies[i] };
        }

        hero.body = body;
    }
}
