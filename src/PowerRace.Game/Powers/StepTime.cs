using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.Effects;

namespace PowerRace.Game.Powers;

/// <summary>
/// Footstep effects on a hero's rig. The run animations' footfall events call <see cref="LeftStep"/> and
/// <see cref="RightStep"/>; the flags say what each footfall shows. Lava, water and sand splashes stay where they
/// were made, so each kind replays a ring of six copies kept under the pool's object; the stone dust is one
/// effect replayed where it is.
/// </summary>
public sealed class StepTime : Component
{
    /// <summary>Copies in each ring; the seventh footfall of a kind reuses the first.</summary>
    public const int RingSize = 6;

    // Set by the scene builder.
    internal ParticleEffect? stoneParticle;
    internal GameObject? lavaParticle;
    internal GameObject? waterSplash;
    internal GameObject? sandParticle;
    internal Transform? leftLavaParticle;
    internal Transform? rightLavaParticle;

    [NonSerialized] private readonly Queue<ParticleEffect> lavaParticlePool = new(RingSize);
    [NonSerialized] private readonly Queue<ParticleEffect> waterSplashPool = new(RingSize);
    [NonSerialized] private readonly Queue<ParticleEffect> sandParticlePool = new(RingSize);

    /// <summary>Lava splash wanted (the hero has the lava body).</summary>
    public bool lava;

    /// <summary>Stone dust wanted (the hero has changed into the rock body).</summary>
    public bool stone;

    /// <summary>Water splash wanted, in place of the lava splash (the player's hero is near the water).</summary>
    public bool splash;

    /// <summary>Sand dust wanted (the player's hero is near the sand).</summary>
    public bool sandDust;

    /// <summary>The next copies, in order, that the lava, water and sand footfalls will use.</summary>
    internal IReadOnlyCollection<ParticleEffect> LavaRing => lavaParticlePool;

    internal IReadOnlyCollection<ParticleEffect> WaterRing => waterSplashPool;

    internal IReadOnlyCollection<ParticleEffect> SandRing => sandParticlePool;

    /// <summary>A left footfall.</summary>
    public void LeftStep() => Footfall(leftLavaParticle);

    /// <summary>A right footfall.</summary>
    public void RightStep() => Footfall(rightLavaParticle);

    /// <summary>Makes the rings, lava then water then sand, for each kind whose template is set.</summary>
    /// <remarks>The copies hang under the registered pool's object; without a pool this fails at the first copy.</remarks>
    protected override void Start()
    {
        FillRing(lavaParticlePool, lavaParticle);
        FillRing(waterSplashPool, waterSplash);
        FillRing(sandParticlePool, sandParticle);
    }

    private void FillRing(Queue<ParticleEffect> ring, GameObject? template)
    {
        if (!template.IsAlive())
        {
            return;
        }

        // Looked up before the first copy, so a scene without a pool gets no stray copies.
        var holder = ObjectPooler.Of(World).Transform;
        for (var i = 0; i < RingSize; i++)
        {
            var copy = World.Instantiate(template);
            ring.Enqueue(copy.GetComponent<ParticleEffect>() ??
                throw new InvalidOperationException($"Footstep template '{template.Name}' of '{Name}' has no ParticleEffect."));
            copy.Transform.SetParent(holder, worldPositionStays: true);
        }
    }

    private void Footfall(Transform? foot)
    {
        World.Sound.Play(Audio.SoundCues.Footstep);
        // Water takes the place of lava: one footfall never shows both.
        if (splash && waterSplash.IsAlive())
        {
            PlayNext(waterSplashPool, foot);
        }
        else if (lava && lavaParticle.IsAlive())
        {
            PlayNext(lavaParticlePool, foot);
        }

        if (stone && stoneParticle.IsAlive())
        {
            stoneParticle.Play();
        }

        if (sandDust && sandParticle.IsAlive())
        {
            PlayNext(sandParticlePool, foot);
        }
    }

    /// <summary>The copy at the head of the ring moves to the foot, plays, and goes to the back.</summary>
    private void PlayNext(Queue<ParticleEffect> ring, Transform? foot)
    {
        var groundPoint = foot ?? throw new InvalidOperationException($"'{Name}' has no foot ground point set.");

        // An empty ring means its start-up failed, which was reported then.
        if (!ring.TryDequeue(out var copy))
        {
            return;
        }

        copy.Transform.Position = groundPoint.Position;
        copy.Play();
        ring.Enqueue(copy);
    }
}
