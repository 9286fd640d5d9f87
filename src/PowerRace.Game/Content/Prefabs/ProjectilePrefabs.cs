using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.Pool;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The thrown balls and their pool rows: a fire ball (tag "fire") and an ice ball (tag "ice"), each a template
/// with a sphere collider, a rigid body, a renderer and <see cref="Projectiles"/>, and an impact effect template
/// that each contact clones and that removes its clones by itself. The templates wait, inactive, under one
/// inactive holder: the pool's copies stay asleep until their first throw.
/// </summary>
public static class ProjectilePrefabs
{
    public const float BallRadius = 0.25f;
    public const float BallMass = 0.5f;

    /// <summary>Copies per ring: both heroes throw two balls at a time, and a ball lives up to 2.5 s.</summary>
    public const int DefaultRingSize = 12;

    /// <summary>Seconds an impact effect clone lives: its burst and the slowest particle's life.</summary>
    public const float ImpactLifetime = 1.2f;

    public const string HolderName = "ProjectileTemplates";

    /// <summary>
    /// Pool rows for "fire" then "ice", <paramref name="size"/> copies each, with their templates under a new
    /// inactive holder. Add them to a scene's <see cref="ObjectPooler.pools"/> before its first frame.
    /// </summary>
    public static List<ObjectPooler.Pool> Pools(World world, int size = DefaultRingSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        var holder = world.CreateObject(HolderName);
        holder.SetActive(false);
        return
        [
            new ObjectPooler.Pool { tag = SuperPowers.FirePoolTag, prefab = FireBall(holder.Transform), size = size },
            new ObjectPooler.Pool { tag = SuperPowers.IcePoolTag, prefab = IceBall(holder.Transform), size = size },
        ];
    }

    /// <summary>A glowing lava ball, inactive, under <paramref name="holder"/>.</summary>
    public static GameObject FireBall(Transform holder)
    {
        var material = new Material("fire ball", Material.UnlitShader) { Color = Rgb(0xFF6A1A) };
        var impact = Impact(holder, "FireImpact", Rgb(0xFFAE3A), 0.6f, 0xF17E);
        return Ball(holder, "FireBall", SuperPowers.FirePoolTag, material, impact);
    }

    /// <summary>A pale blue ice ball, inactive, under <paramref name="holder"/>.</summary>
    public static GameObject IceBall(Transform holder)
    {
        var material = Flat("ice ball", Rgb(0xBFE9FF));
        var impact = Impact(holder, "IceImpact", Rgb(0xC4E9FF), 1f, 0x1CE5);
        return Ball(holder, "IceBall", SuperPowers.IcePoolTag, material, impact);
    }

    /// <remarks>A ball carries its pool's tag, so an obstacle tells fire from ice by what touches it.</remarks>
    private static GameObject Ball(Transform holder, string name, string tag, Material material, ParticleEffect impact)
    {
        var world = holder.World;
        using (world.BeginBuild())
        {
            var ball = world.CreateObject(name, holder);
            ball.Tag = tag;
            ball.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.IcoSphere(BallRadius, 1);
            ball.AddComponent<MeshRenderer>().SharedMaterial = material;
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = BallMass;
            body.UseGravity = false;
            ball.AddComponent<Projectiles>().particleOnDeath = impact;
            ball.SetActive(false);
            return ball;
        }
    }

    /// <summary>
    /// A one-shot burst of shards that plays when it wakes. The template itself stays active under the inactive
    /// holder, so that its clones, which have no parent, wake and play at once.
    /// </summary>
    private static ParticleEffect Impact(Transform holder, string name, Vector4 color, float gravity, ulong seed)
    {
        var world = holder.World;
        using (world.BeginBuild())
        {
            var go = world.CreateObject(name, holder);
            var e = go.AddComponent<ParticleEffect>();
            e.Looping = false;
            e.Duration = 0.3f;
            e.EmissionRate = 0f;
            e.BurstCount = 24;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = BallRadius;
            e.StartLifetime = new FloatRange(0.35f, 0.8f);
            e.StartSpeed = new FloatRange(2f, 5f);
            e.StartSize = new FloatRange(0.08f, 0.18f);
            e.StartColor = color;
            e.GravityModifier = gravity;
            e.EndSize = 0.4f;
            e.FadeOut = true;
            e.SimulateInWorldSpace = true;
            e.MaxParticles = 24;

            // Its own stream, so impacts draw nothing from the game's random numbers.
            e.RandomSeed = seed;
            go.AddComponent<EffectLifetime>().lifetime = ImpactLifetime;
            return e;
        }
    }
}
