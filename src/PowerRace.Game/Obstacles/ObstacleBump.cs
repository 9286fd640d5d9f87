using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// On the slowing volume of a standing obstacle: a hero that runs into it staggers and kicks up dust where it
/// meets the obstacle. Only a show: the volume's tag does the slowing, and the obstacle is neither broken nor let go.
/// </summary>
public sealed class ObstacleBump : Component
{
    /// <summary>The hero's stagger state, played from its start at the bump; the hero runs on when it ends.</summary>
    public const string StaggerState = "hit";

    /// <summary>The dust, moved to the hero's front and played at each bump.</summary>
    public ParticleEffect? dust;

    private static readonly Vector3 DustAtFront = new(0f, 0.3f, 0.5f);

    /// <summary>The dust effect a volume's bump plays: grey puffs, on its own random stream.</summary>
    public static ParticleEffect MakeDust(GameObject zone)
    {
        ArgumentNullException.ThrowIfNull(zone);

        // Fields first, then its wake: it must not play as it is made.
        using var build = zone.World.BeginBuild();
        var go = zone.World.CreateObject(zone.Name + " dust", zone.Transform);
        var e = go.AddComponent<ParticleEffect>();
        e.Looping = false;
        e.PlayOnAwake = false;
        e.Duration = 0.3f;
        e.EmissionRate = 0f;
        e.BurstCount = 16;
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 0.4f;
        e.StartLifetime = new FloatRange(0.4f, 0.8f);
        e.StartSpeed = new FloatRange(0.8f, 2f);
        e.StartSize = new FloatRange(0.15f, 0.35f);
        e.StartColor = new Vector4(0.62f, 0.58f, 0.52f, 0.8f);
        e.EndSize = 1.6f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 32;

        // Its own stream, so bumps draw nothing from the game's random numbers.
        e.RandomSeed = 0xB0B;
        return e;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<SuperPowers>() is not { } hero)
        {
            return;
        }

        if (hero.anim.IsAlive())
        {
            hero.anim.Play(StaggerState, 0, 0f);
        }

        if (dust.IsAlive())
        {
            dust.Transform.Position = hero.Transform.Position + DustAtFront;
            dust.Play();
        }
    }
}
