using System.Numerics;

namespace PowerRace.Platform.Effects;

/// <summary>
/// A particle emitter simulated on game time in its <c>Update</c>, so headless runs see the same particles
/// the window draws. Particles live in a fixed array of <see cref="MaxParticles"/> made when the effect
/// wakes; nothing is allocated per frame. Random numbers come from the effect's own stream, seeded from
/// the world's random source when it wakes (or from <see cref="RandomSeed"/>), so a seed repeats exactly
/// and the particles do not shift the game's own random draws.
/// </summary>
public sealed partial class ParticleEffect : Component
{
    /// <summary>Acceleration that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private float _duration = 1f;
    private int _maxParticles = 100;

    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    // Made with the effect and seeded when it first wakes, so a pooled copy allocates nothing when first played.
    [NonSerialized]
    private readonly GameRandom _random = new(0);

    [NonSerialized]
    private bool _seeded;

    // Whether a live particle may have a size or colour other than its start one (set by size or fade over life).
    [NonSerialized]
    private bool _shaped;

    [NonSerialized]
    private List<ParticleEffect>? _family;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _emitting;

    [NonSerialized]
    private double _playTime;

    [NonSerialized]
    private double _emitDebt;

    [NonSerialized]
    private long _burstsDone;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An effect's duration is positive.");
    }

    /// <summary>Emit cycle after cycle until stopped; otherwise emission ends after one <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 2f;

    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>RGBA in 0..1.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone shape, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>How much of <see cref="Gravity"/> pulls the particles (0: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Size multiplier reached at the end of a particle's life (1: no change).</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Fade the alpha to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Particles keep their world place when the effect moves; otherwise they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; }

    /// <summary>Start playing each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Capacity of the particle array; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle count is not negative.");
    }

    /// <summary>Seed of the effect's random stream; 0 draws one from the world when the effect wakes.</summary>
    public ulong RandomSeed { get; set; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot effect has emitted and its last particle died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing. The order changes as particles die.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Whether the effect is still emitting or has live particles (with its child effects when
    /// <paramref name="withChildren"/>). Not the object-liveness check <c>IsAlive()</c>, which takes no argument.
    /// </summary>
    public bool IsAlive(bool withChildren)
    {
        if (_emitting || _count > 0)
        {
            return true;
        }

        if (withChildren)
        {
            foreach (var e in Family())
            {
                if (e._emitting || e._count > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Starts emitting from the beginning of a cycle; does nothing to an effect that is already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }

        foreach (var e in Family())
        {
            e.PlaySelf();
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (!withChildren)
        {
            StopSelf();
            return;
        }

        foreach (var e in Family())
        {
            e.StopSelf();
        }
    }

    /// <summary>Removes every live particle; emission goes on if the effect is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            _count = 0;
            return;
        }

        foreach (var e in Family())
        {
            e._count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureBuffers();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            _particles[_count++] = NewParticle();
        }

        if (_count > 0)
        {
            ResumeFrameSteps();
        }
    }

    /// <summary>Where a particle of this effect is in the world.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        SimulateInWorldSpace ? particle.Position : Transform.TransformPoint(particle.Position);

    protected internal override void Awake()
    {
        EnsureBuffers();
        SizeFamily();
    }

    /// <summary>A copy (a pool's, say) gets its particle array and family list now rather than when it is first played.</summary>
    protected internal override void OnCloned(Component original)
    {
        SizeBuffer();
        SizeFamily();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        StopSelf();
        _count = 0;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (dt < 0f)
        {
            return;
        }

        // Most effects sit idle in their pools between plays: nothing to age, nothing to emit. They leave the
        // frame's calls until played or given particles again.
        if (_count == 0 && !_emitting)
        {
            _playing = false;
            PauseFrameSteps();
            return;
        }

        AgeParticles(dt);
        if (_emitting)
        {
            EmitOverTime(dt);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void PlaySelf()
    {
        EnsureBuffers();
        if (_emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        ResumeFrameSteps();
        _playTime = 0;
        _emitDebt = 0;
        _burstsDone = 0;
    }

    private void StopSelf()
    {
        _emitting = false;
        _playing = false;
    }

    // Room for every effect in the hierarchy, inactive ones too, so playing or stopping never grows the list.
    private void SizeFamily()
    {
        if (_family is not null)
        {
            return;
        }

        var all = new List<ParticleEffect>();
        GameObject.GetComponentsInChildren(all, includeInactive: true);
        all.Clear();
        _family = all;
    }

    private List<ParticleEffect> Family()
    {
        _family ??= [];
        _family.Clear();
        GameObject.GetComponentsInChildren(_family, includeInactive: false);
        if (!_family.Contains(this))
        {
            _family.Insert(0, this);
        }

        return _family;
    }

    private void EnsureBuffers()
    {
        if (!_seeded)
        {
            _random.Reseed(RandomSeed != 0 ? RandomSeed : World.Random.NextUInt());
            _seeded = true;
        }

        SizeBuffer();
    }

    private void SizeBuffer()
    {
        if (_particles.Length != _maxParticles)
        {
            var resized = new Particle[_maxParticles];
            _count = Math.Min(_count, _maxParticles);
            Array.Copy(_particles, resized, _count);
            _particles = resized;
        }
    }

    private void EmitOverTime(float dt)
    {
        // Kept in double so a second of 60 frames adds up to a whole second's worth of particles.
        var before = _playTime - StartDelay;
        _playTime += dt;
        var now = _playTime - StartDelay;
        if (now < 0)
        {
            return;
        }

        var end = Looping ? now : Math.Min(now, _duration);

        // A burst opens every cycle; a long frame that spans several cycles still fires each one (as far as capacity allows).
        var cyclesStarted = Looping ? (long)(now / _duration) + 1 : 1;
        while (_burstsDone < cyclesStarted)
        {
            _burstsDone++;
            if (BurstCount > 0 && _count < _particles.Length)
            {
                Emit(BurstCount);
            }
        }

        _emitDebt += EmissionRate * Math.Max(0, end - Math.Max(before, 0));
        var n = (int)Math.Min(Math.Floor(_emitDebt + 1e-6), _particles.Length);
        if (n > 0)
        {
            _emitDebt = Math.Max(0, _emitDebt - n);
            Emit(n);
        }

        if (!Looping && now >= _duration)
        {
            _emitting = false;
        }
    }

    private Particle NewParticle()
    {
        var random = _random;
        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                direction = RandomDirection(random);
                if (Shape == ParticleShape.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }

                position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                break;
            case ParticleShape.Box:
                position = new Vector3(random.Value - 0.5f, random.Value - 0.5f, random.Value - 0.5f) * BoxSize;
                direction = Vector3.UnitZ;
                break;
            default:
                {
                    // Spread grows with distance from the axis, so the cone opens evenly from its disc.
                    var r = MathF.Sqrt(random.Value);
                    var angle = random.Range(0f, 2f * MathF.PI);
                    var (sin, cos) = MathF.SinCos(angle);
                    var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
                    position = new Vector3(cos * r * ShapeRadius, sin * r * ShapeRadius, 0f);
                    direction = Vector3.Normalize(new Vector3(cos * r * spread, sin * r * spread, 1f));
                    break;
                }
        }

        var speed = StartSpeed.Sample(random);
        if (SimulateInWorldSpace)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        var size = StartSize.Sample(random);
        var lifetime = StartLifetime.Sample(random);
        return new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Size = size,
            StartSize = size,
            Color = StartColor,
            StartColor = StartColor,
            Age = 0f,
            Lifetime = lifetime > 0f ? lifetime : 0f,
        };
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var angle = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(r * cos, r * sin, z);
    }
}
