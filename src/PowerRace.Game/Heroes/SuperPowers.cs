using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>
/// What every racing hero shares: its tunable values, five powers with their bodies and physics layers, its
/// speed and detection distance, the forward obstacle detection that fires the current power, and the timed
/// power change. The derived heroes move the hero, call <see cref="CheckObstacles"/> while no change is under
/// way, and call <see cref="SetPower"/> when a new power is chosen. Each power is a class of the Powers folder,
/// found by index in <see cref="PowerTable"/>; the timed change is <see cref="PowerChanger"/>. The fields and
/// operations here are the names the scenes and the derived heroes bind.
/// </summary>
/// <remarks>
/// Every operation is non-virtual; the engine's <c>Start</c> is sealed here so that start-up always runs.
/// A derived hero adds its own <c>Update</c>.
/// </remarks>
[SuppressMessage("Naming", "CA1708", Justification = "The scene contract names both the state LASER and the field laser, and the type StartPower and the field startPower.")]
public abstract partial class SuperPowers : Component
{
    /// <summary>The five powers; the value is the power index used throughout the hero.</summary>
    public enum StartPower
    {
        Laser = 0,
        Rock = 1,
        Ice = 2,
        Lava = 3,
        Flash = 4,
    }

    /// <summary>One power's body model.</summary>
    [Serializable]
    public sealed class CharacterVariations
    {
        /// <summary>The designer's label; nothing reads it.</summary>
        public string name = "";

        public GameObject? mesh;
    }

    public const string RUN = "run";
    public const string IDLE = "idle";
    public const string JUMP = "jump";
    public const string LASER = "laser";
    public const string SMASH = "smash";
    public const string THROW = "throw";
    public const string HIT_IDLE = "hitIdle";
    public const string FAST_RUN = "fastRun";

    /// <summary>Physics layer of power 0; power i puts the hero on layer <c>FirstPowerLayer + i</c>.</summary>
    public const int FirstPowerLayer = 20;

    public const int PowerCount = 5;

    /// <summary>The tag of obstacles the laser may slice.</summary>
    public const string CuttableTag = LaserEyes.CuttableTag;

    /// <summary>How far below the last hit point the laser's tilted cut runs.</summary>
    public const float TiltedCutDrop = LaserEyes.TiltedCutDrop;

    /// <summary>How far ahead of the eyes the flash contact check reaches.</summary>
    public const float SpeedKillReach = SpeedBurst.Reach;

    public const string IcePoolTag = IceThrow.PoolTag;
    public const string FirePoolTag = LavaBody.PoolTag;

    /// <summary>The blow a headbutted or speed-hit character falls with: forward and up.</summary>
    public static readonly Vector3 KnockDirection = Blow.KnockDirection;

    // Editor values.
    public Transform? rig;
    public Transform? eyeAnchor;
    public float movementSpeedNormal = 5f;
    public float movementSpeedSonic = 25f;
    public float detectionDistance = 15f;
    public StartPower startPower;
    public float projectileSpeed = 50f;
    public float fireInterval = 1f;

    /// <summary>Layer mask (bit i = layer i) of the obstacles that detection, the laser and the flash check see.</summary>
    public int obstacleLayer;

    public GameObject? laser;
    public ParticleEffect? laserHitParticle;
    public ParticleEffect? laserEyeParticle;
    public ParticleEffect? laserEyeTrail;
    public ParticleEffect? flashParticle;
    public ParticleEffect? hitImpact;
    public ParticleEffect? transition;
    public CharacterVariations[] body = [];
    public Transform? WaterPlane;
    public Transform? sandPlane;

    // Runtime state.
    [NonSerialized] public float m_detectionDistance;
    [NonSerialized] public bool gameEnded;

    [NonSerialized] public LaserCut? laserCut;
    [NonSerialized] public StepTime? step;
    [NonSerialized] public int currentBody;
    [NonSerialized] public float movementSpeed;
    [NonSerialized] public Transform? targetTransform;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Vector3 targetPosition;
    [NonSerialized] public Vector3 targetDirection;
    [NonSerialized] public Action? currentPower;

    [NonSerialized] public LaserMan? laserMan;
    [NonSerialized] public bool pauseAction;
    [NonSerialized] public LineRenderer[] laserLines = [];
    [NonSerialized] public bool laserActivated;

    /// <summary>
    /// The newest run of each power's routine. A change stops the laser's runs (no beam or cut may follow a
    /// switch); the others finish on their own and check the body where they have to.
    /// </summary>
    [NonSerialized] public Routine? laserPower;
    [NonSerialized] public Routine? punchPower;
    [NonSerialized] public Routine? icePower;
    [NonSerialized] public Routine? lavaPower;
    [NonSerialized] public Routine? flashPower;

    /// <summary>Every laser run still under way (runs overlap when an obstacle is reported twice), for a change to stop.</summary>
    [NonSerialized] internal readonly List<Routine> laserRuns = new(4);

    // The bodies the powers' runs play on, made with the hero so that acting allocates nothing.
    [NonSerialized] internal readonly StepRoutinePool<StepRoutine> laserSteps;
    [NonSerialized] internal readonly StepRoutinePool<StepRoutine> punchSteps;
    [NonSerialized] internal readonly StepRoutinePool<StepRoutine> iceSteps;
    [NonSerialized] internal readonly StepRoutinePool<StepRoutine> lavaSteps;
    [NonSerialized] internal readonly StepRoutinePool<StepRoutine> flashSteps;
    [NonSerialized] private readonly StepRoutinePool<StepRoutine> recoverSteps;

    [NonSerialized] public Vector3 laserEnd = new(-1f, -0.5f, 0f);
    [NonSerialized] public Vector3 laserEnd2;
    [NonSerialized] public bool verticleCut = true;
    [NonSerialized] public readonly float laserHitTime = 0.75f;
    [NonSerialized] public float laserLowerVal;
    [NonSerialized] public bool canCut;
    [NonSerialized] public readonly Vector3 cutNormal = new(-0.25f, 1f, 0f);
    [NonSerialized] public Vector3 laserDir;
    [NonSerialized] public readonly Vector3 spawnPosRight = new(0.82f, 1.47f, 0.12f);
    [NonSerialized] public readonly Vector3 spawnPosLeft = new(-0.82f, 1.27f, 0.35f);
    [NonSerialized] public bool flashActivated;
    [NonSerialized] public float throwTime;
    [NonSerialized] public float punchTime;
    [NonSerialized] public float laserTime;
    [NonSerialized] public float jumpTime;
    [NonSerialized] public float smashTime;

    [NonSerialized] public readonly int BOOL_LASER = Animator.StringToHash("m_laser");
    [NonSerialized] public readonly int BOOL_HEADBUTT = Animator.StringToHash("m_headbutt");
    [NonSerialized] public readonly int BOOL_THROW = Animator.StringToHash("m_throw");
    [NonSerialized] public readonly int BOOL_FASTRUN = Animator.StringToHash("m_fastRun");

    // Each power's action as a delegate made once, so installing one as currentPower allocates nothing.
    [NonSerialized] private readonly Action[] _actions;

    [NonSerialized] private readonly PowerChanger _changer;

    protected SuperPowers()
    {
        // The scene's names for the five actions, in power-index order.
        _actions = [LaserMan, RockMan, IceMan, LavaMan, SpeedMan];

        _changer = new PowerChanger(this);
        laserSteps = new(() => new LaserEyes.LaserSteps(this), this);
        punchSteps = new(() => new RockBody.PunchSteps(this), this);
        iceSteps = new(() => new IceThrow.IceSteps(this), this);
        lavaSteps = new(() => new LavaBody.LavaSteps(this), this);
        flashSteps = new(() => new SpeedBurst.FlashSteps(this), this);
        recoverSteps = new(() => new RecoverSteps(this), this);
    }

    /// <summary>Start-up, before the hero's first frame.</summary>
    protected sealed override void Start()
    {
        laserMan = GetComponent<LaserMan>();
        laserCut = GetComponent<LaserCut>();
        var rigTransform = this.Required(rig, nameof(rig));
        anim = rigTransform.GetComponent<Animator>();
        step = rigTransform.GetComponent<StepTime>();

        // The beam object is hidden between beams, so its lines are found while it is inactive too.
        laserLines = this.Required(laser, nameof(laser)).GetComponentsInChildren<LineRenderer>(includeInactive: true);
        AnimClipTimes();

        // Figures far from both heroes and the camera stop moving their parts until one comes near.
        var sleep = FigureSleep.Of(World);
        sleep.AddWaker(Transform);
        if (this is PlayerController { cv: { } camera })
        {
            sleep.AddWaker(camera.Transform);
        }
        fireInterval = throwTime;
        movementSpeed = movementSpeedNormal;
        m_detectionDistance = detectionDistance;
        targetDirection = new Vector3(0f, 0f, 25f);
        PowerAtStart();
    }

    /// <summary>Reads the lengths of the "throw", "headbutt", "laser", "jump" and "smash" clips; a missing clip leaves 0.</summary>
    public void AnimClipTimes()
    {
        var clips = RequiredAnim().Controller?.AnimationClips;
        if (clips is null)
        {
            return;
        }

        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            switch (clip.Name)
            {
                case "throw":
                    throwTime = clip.Length;
                    break;
                case "headbutt":
                    punchTime = clip.Length;
                    break;
                case "laser":
                    laserTime = clip.Length;
                    break;
                case "jump":
                    jumpTime = clip.Length;
                    break;
                case "smash":
                    smashTime = clip.Length;
                    break;
            }
        }
    }

    /// <summary>
    /// Puts the hero straight into <see cref="startPower"/>: no change, no effect, no body swap, no action,
    /// and speed and detection distance stay at their normal values. An index outside 0..4 leaves no action.
    /// </summary>
    protected void PowerAtStart()
    {
        var index = (int)startPower;
        if (!PowerTable.Has(index))
        {
            return;
        }

        currentPower = _actions[index];
        PowerTable.At(index).EnterAtStart(this);
        GameObject.Layer = FirstPowerLayer + index;
        currentBody = index;
    }

    /// <summary>
    /// One forward detection: a sphere of radius 1 swept from a unit above the hero along +z over the current
    /// detection distance. A newly hit obstacle becomes the target; then <paramref name="checkAction"/> runs
    /// (only while the distance is above 8), then the current action unless a change has begun.
    /// </summary>
    protected void CheckObstacles(Action? checkAction)
    {
        var origin = Transform.Position + Vector3.UnitY;
        if (!World.Physics.SphereCast(origin, 1f, Vector3.UnitZ, out var hit, m_detectionDistance, obstacleLayer))
        {
            return;
        }

        var found = hit.Transform;
        if (ReferenceEquals(found, targetTransform))
        {
            return;
        }

        targetTransform = found;
        targetPosition = hit.Point;
        if (checkAction is not null && m_detectionDistance > 8f)
        {
            checkAction();
        }

        // Read after the check action: a pick that began a change leaves this obstacle to the new power.
        if (!pauseAction && currentPower is not null)
        {
            currentPower();
        }
    }

    /// <summary>
    /// Starts a change to power <paramref name="indx"/> unless the hero already has it; <see cref="pauseAction"/>
    /// is set when this returns. A request during a change waits for it to end (see <see cref="PowerChanger"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="indx"/> is not a power index 0..4.</exception>
    protected void SetPower(int indx) => _changer.Request(indx);

    /// <summary>Speed recovery, started by the derived heroes when they leave a slowing area.</summary>
    /// <remarks>
    /// While below normal the speed grows by half its own value per second, one step per frame; at or above
    /// normal it becomes exactly normal and the routine ends. From half speed that takes about 1.4 s; from 0 it
    /// never ends.
    /// </remarks>
    protected IEnumerator ResetSpeed() => recoverSteps.Idle();

    private sealed class RecoverSteps(SuperPowers hero) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (hero.movementSpeed < hero.movementSpeedNormal)
            {
                hero.movementSpeed += hero.movementSpeed * 0.5f * hero.Time.DeltaTime;
                return true;
            }

            hero.movementSpeed = hero.movementSpeedNormal;
            return false;
        }
    }

    /// <summary>Runs the current action once, unless a change is under way or there is none.</summary>
    protected void Shoot()
    {
        if (!pauseAction && currentPower is not null)
        {
            currentPower();
        }
    }

    /// <summary>Action selector of the laser: a new laser run.</summary>
    protected void LaserMan() => PowerTable.At(StartPower.Laser).Act(this);

    /// <summary>Action selector of the rock body: a new headbutt.</summary>
    protected void RockMan() => PowerTable.At(StartPower.Rock).Act(this);

    /// <summary>Action selector of the ice power: a new double throw.</summary>
    protected void IceMan() => PowerTable.At(StartPower.Ice).Act(this);

    /// <summary>Action selector of the lava body: a new aimed double throw.</summary>
    protected void LavaMan() => PowerTable.At(StartPower.Lava).Act(this);

    /// <summary>Action selector of the speed burst.</summary>
    protected void SpeedMan() => PowerTable.At(StartPower.Flash).Act(this);

    /// <summary>
    /// The heroes' per-frame power step, which goes on after the finish too: an active beam is steered (the
    /// vertical sweep or the level one) and an active burst checks for contact.
    /// </summary>
    protected void StepActivePowers() => PowerTable.StepAll(this);

    /// <summary>One frame of the rising sideways sweep of the beam.</summary>
    protected void UpdateLaser() => LaserEyes.SweepSideways(this);

    /// <summary>One frame of the downward sweep of the beam.</summary>
    protected void HorizontalLaser() => LaserEyes.SweepDown(this);

    /// <summary>The flash contact check, run by the heroes' frame step while <see cref="flashActivated"/> is set.</summary>
    public void SpeedKill() => SpeedBurst.ContactCheck(this);

    /// <summary>
    /// Ends a power change still under way at once, for a finisher that puts on a body of its own: the body the
    /// change showed is hidden again, a queued request is dropped and the pause lifted. The hero keeps its power.
    /// </summary>
    protected void AbandonPowerChange() => _changer.Abandon();

    /// <summary>Whether a power change is under way.</summary>
    internal bool IsChangingPower => _changer.IsChanging;

    /// <summary>The action that <see cref="currentPower"/> holds while the hero has power <paramref name="index"/>.</summary>
    internal Action ActionOf(int index) => _actions[index];

    /// <summary>Keeps a slow-down in force and drops a burst's sonic speed back to normal.</summary>
    internal void CapSpeedAtNormal() => movementSpeed = MathF.Min(movementSpeed, movementSpeedNormal);

    internal GameObject BodyMesh(int index)
    {
        if ((uint)index >= (uint)body.Length)
        {
            throw new InvalidOperationException($"Hero '{Name}' has {body.Length} bodies; power {index} has none.");
        }

        // The reference's name is only spelled out when it is missing: a power change must not build a string.
        var mesh = body[index].mesh;
        return mesh.IsAlive() ? mesh : this.Required(mesh, $"body[{index}].mesh");
    }

    internal Animator RequiredAnim() => this.Required(anim, "Animator on its rig");

    internal StepTime RequiredStep() => this.Required(step, "StepTime on its rig");

    internal Vector3 Eyes => this.Required(eyeAnchor, nameof(eyeAnchor)).Position;
}
