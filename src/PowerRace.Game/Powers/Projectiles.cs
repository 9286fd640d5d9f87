using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>
/// A thrown ice or fire ball from the pool. Each time the pool activates it, it arms: shown, collider on, gravity
/// off. It flies level for <see cref="LevelFlightSeconds"/>, then falls, and deactivates itself
/// <see cref="SpentSeconds"/> after its first contact or <see cref="LifeSeconds"/> after it was thrown,
/// whichever comes first, ready for its next turn. At its first contact it stops, hides, shows its impact
/// effect and acts on what it hit: pushes the loose bodies round a rock, knocks a character over (never the
/// boss), melts a breakable obstacle.
/// </summary>
public sealed class Projectiles : Component
{
    /// <summary>What a ball that hits an object with this tag pushes the loose bodies round.</summary>
    public const string RockTag = "rock";

    /// <summary>The boss is never knocked over by a ball.</summary>
    public const string BossTag = "boss";

    public const float LevelFlightSeconds = 0.5f;
    public const float SpentSeconds = 2f;
    public const float LifeSeconds = LevelFlightSeconds + SpentSeconds;

    /// <summary>Explosion force (ordinary force mode, no lift) on each body round a struck rock.</summary>
    public const float RockPushForce = 200f;

    /// <summary>How far round the ball a struck rock's loose bodies are pushed.</summary>
    public const float RockPushRadius = 0.5f;

    /// <summary>The blow a struck character falls with: forward and up.</summary>
    public static readonly Vector3 KnockDirection = new(0f, 1f, 1f);

    private static readonly WaitForSeconds LevelFlight = new(LevelFlightSeconds);
    private static readonly WaitForSeconds SpentLife = new(SpentSeconds);

    /// <summary>The impact effect template, cloned at each contact; it decides how long each clone lives.</summary>
    internal ParticleEffect? particleOnDeath;

    [NonSerialized] private Rigidbody? rb;
    [NonSerialized] private Collider? col;
    [NonSerialized] private Renderer? rnd;
    [NonSerialized] private MeshDestroy? melt;

    // Reused by every rock push, so an impact allocates no list.
    [NonSerialized] private readonly List<Collider> _near = [];

    /// <summary>The breakable obstacle struck last, or null.</summary>
    public MeshDestroy? LastMelt => melt;

    /// <summary>The impact effect template the scene gave this ball.</summary>
    public ParticleEffect? ImpactEffect => particleOnDeath;

    // Made with the ball, which a pool copies at the level's start, rather than when it is first thrown.
    [NonSerialized] private readonly StepRoutinePool<FlightSteps> _flight;
    [NonSerialized] private readonly StepRoutinePool<SpentSteps> _spent;

    public Projectiles()
    {
        _flight = new StepRoutinePool<FlightSteps>(() => new FlightSteps(this), this);
        // The end is started by the first contact and by the end of the flight, so two may run at once.
        _spent = new StepRoutinePool<SpentSteps>(() => new SpentSteps(this), this, prepared: 2);
    }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        rnd = GetComponent<Renderer>();
        col = GetComponent<Collider>();
    }

    /// <summary>Arming, each time the pool activates the ball.</summary>
    protected override void OnEnable()
    {
        StartCoroutine(_flight.Idle());
        Own(rnd, "renderer").Enabled = true;
        Own(col, "collider").Enabled = true;
        Own(rb, "rigid body").UseGravity = false;
    }

    /// <summary>The first contact (the collider is off afterwards, so there is no second).</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var body = Own(rb, "rigid body");
        body.Velocity = Vector3.Zero;
        Own(rnd, "renderer").Enabled = false;
        Own(col, "collider").Enabled = false;

        var position = Transform.Position;
        var effect = particleOnDeath ?? throw new InvalidOperationException($"Ball '{Name}' has no impact effect.");
        World.Instantiate(effect.GameObject, position, Quaternion.Identity);

        var struck = collision.GameObject;
        if (struck.CompareTag(RockTag))
        {
            PushLooseBodies(position);
        }

        melt = struck.GetComponent<MeshDestroy>();
        if (!struck.CompareTag(BossTag) && struck.GetComponentInParent<Ragdoll>() is { } ragdoll)
        {
            ragdoll.TurnRagdollOn(KnockDirection);
        }

        melt?.MeltMesh(position);
        StartCoroutine(_spent.Idle());
    }

    /// <summary>Every body whose collider lies within reach of the ball is pushed away and made to fall.</summary>
    private void PushLooseBodies(Vector3 centre)
    {
        World.Physics.OverlapSphere(centre, RockPushRadius, _near, PhysicsWorld.AllLayers, includeTriggers: true);
        for (var i = 0; i < _near.Count; i++)
        {
            var near = _near[i].GameObject;
            if (near.GetComponent<Rigidbody>() is { } loose)
            {
                loose.AddExplosionForce(RockPushForce, centre, RockPushRadius, 0f, ForceMode.Force);
                loose.UseGravity = true;
            }

            Debug.Log(near.Name, this);
        }

        _near.Clear();
    }

    /// <summary>The level flight, then the fall; the ball goes when its life is spent.</summary>
    private sealed class FlightSteps(Projectiles ball) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = LevelFlight;
            if (step == 0)
            {
                return true;
            }

            ball.Own(ball.rb, "rigid body").UseGravity = true;
            ball.StartCoroutine(ball._spent.Idle());
            return false;
        }
    }

    // Also the end of a ball that never touches anything: started at the end of its level flight.
    private sealed class SpentSteps(Projectiles ball) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = SpentLife;
            if (step == 0)
            {
                return true;
            }

            ball.GameObject.SetActive(false);
            return false;
        }
    }

    private T Own<T>(T? part, string what) where T : Component =>
        part ?? throw new InvalidOperationException($"Ball '{Name}' needs a {what} on its own object.");
}
