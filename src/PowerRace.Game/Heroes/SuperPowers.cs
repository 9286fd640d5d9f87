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
/// way, and call <see cref="SetPower"/> when a new power is chosen. The power routines live in the Powers folder.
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

    private const int NoPower = -1;

    // Each half of a change. Immutable, so one instance serves every hero.
    private static readonly WaitForSeconds ChangeHalf = new(0.2f);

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
    /// The newest run of each power's routine. A change does not stop them: each routine finishes on its own
    /// and checks the body where it has to, so a handle only tells which run is the latest.
    /// </summary>
    [NonSerialized] public Routine? laserPower;
    [NonSerialized] public Routine? punchPower;
    [NonSerialized] public Routine? icePower;
    [NonSerialized] public Routine? lavaPower;
    [NonSerialized] public Routine? flashPower;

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

    // The selectors as delegates made once, so installing one as currentPower allocates nothing.
    [NonSerialized] private readonly Action _laserMan;
    [NonSerialized] private readonly Action _rockMan;
    [NonSerialized] private readonly Action _iceMan;
    [NonSerialized] private readonly Action _lavaMan;
    [NonSerialized] private readonly Action _speedMan;

    // Overlapping requests: while a change runs, the latest request for another power waits here and
    // starts as soon as the running change ends (see SetPower).
    [NonSerialized] private Routine? _change;
    [NonSerialized] private int _changeTarget = NoPower;
    [NonSerialized] private int _queuedPower = NoPower;

    protected SuperPowers()
    {
        _laserMan = LaserMan;
        _rockMan = RockMan;
        _iceMan = IceMan;
        _lavaMan = LavaMan;
        _speedMan = SpeedMan;
    }

    /// <summary>Start-up, before the hero's first frame.</summary>
    protected sealed override void Start()
    {
        laserMan = GetComponent<LaserMan>();
        laserCut = GetComponent<LaserCut>();
        var rigTransform = Required(rig, nameof(rig));
        anim = rigTransform.GetComponent<Animator>();
        step = rigTransform.GetComponent<StepTime>();

        // The beam object is hidden between beams, so its lines are found while it is inactive too.
        laserLines = Required(laser, nameof(laser)).GetComponentsInChildren<LineRenderer>(includeInactive: true);
        AnimClipTimes();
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
        if ((uint)index >= PowerCount)
        {
            return;
        }

        currentPower = Selector(index);
        if (startPower == StartPower.Lava)
        {
            RequiredStep().lava = true;
        }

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
    /// is set when this returns.
    /// </summary>
    /// <remarks>
    /// A request that arrives while a change is under way is queued rather than run alongside it: only the
    /// latest such request is kept, and it starts the moment the running change ends (unless it names the power
    /// that change arrived at). Two overlapping changes would each swap bodies and leave two bodies showing.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="indx"/> is not a power index 0..4.</exception>
    protected void SetPower(int indx)
    {
        if ((uint)indx >= PowerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(indx), indx, "A power index is 0 to 4.");
        }

        if (IsChangingPower)
        {
            _queuedPower = indx == _changeTarget ? NoPower : indx;
            return;
        }

        if (indx != currentBody)
        {
            BeginChange(indx);
        }
    }

    /// <summary>Speed recovery, started by the derived heroes when they leave a slowing area.</summary>
    /// <remarks>
    /// While below normal the speed grows by half its own value per second, one step per frame; at or above
    /// normal it becomes exactly normal and the routine ends. From half speed that takes about 1.4 s; from 0 it
    /// never ends.
    /// </remarks>
    protected IEnumerator ResetSpeed()
    {
        while (movementSpeed < movementSpeedNormal)
        {
            movementSpeed += movementSpeed * 0.5f * Time.DeltaTime;
            yield return null;
        }

        movementSpeed = movementSpeedNormal;
    }

    /// <summary>Runs the current action once, unless a change is under way or there is none.</summary>
    protected void Shoot()
    {
        if (!pauseAction && currentPower is not null)
        {
            currentPower();
        }
    }

    /// <summary>Action selector of the laser: a new run of <see cref="LaserPower"/>.</summary>
    protected void LaserMan() => laserPower = StartCoroutine(LaserPower());

    /// <summary>Action selector of the rock body: a new headbutt.</summary>
    protected void RockMan() => punchPower = StartCoroutine(PunchPower());

    /// <summary>Action selector of the ice power: a new double throw.</summary>
    protected void IceMan() => icePower = StartCoroutine(IcePower());

    /// <summary>Action selector of the lava body: a new aimed double throw.</summary>
    protected void LavaMan() => lavaPower = StartCoroutine(LavaPower());

    /// <summary>Action selector of the speed burst.</summary>
    protected void SpeedMan() => flashPower = StartCoroutine(FlashPower());

    private bool IsChangingPower => _change is { IsRunning: true };

    private void BeginChange(int next)
    {
        _changeTarget = next;
        _queuedPower = NoPower;
        _change = StartCoroutine(PowerChange(next));
    }

    /// <summary>The 0.4 s change: effect and clean-up, body swap at 0.2 s, the new power set up and fired at 0.4 s.</summary>
    private IEnumerator PowerChange(int _next)
    {
        Required(transition, nameof(transition)).Play();
        StopPreviousPower(currentBody);
        pauseAction = true;
        yield return ChangeHalf;

        BodyMesh(currentBody).SetActive(false);
        BodyMesh(_next).SetActive(true);
        yield return ChangeHalf;

        StartNextPower(_next);

        // The new action fires now whether or not anything is in range, and the target is forgotten so that an
        // obstacle still ahead is reported again to the new power.
        currentPower?.Invoke();
        targetTransform = null;
        currentBody = _next;
        pauseAction = false;

        var queued = _queuedPower;
        _queuedPower = NoPower;
        if (queued != NoPower && queued != currentBody)
        {
            // Started before this routine returns, so no frame sees the pause lifted in between.
            BeginChange(queued);
        }
    }

    /// <summary>Clean-up of the power being left.</summary>
    private void StopPreviousPower(int id)
    {
        switch (id)
        {
            case (int)StartPower.Laser:
                OnLaserEnd();
                Required(laserEyeTrail, nameof(laserEyeTrail)).Stop();
                break;
            case (int)StartPower.Rock:
                RequiredAnim().SetBool(BOOL_HEADBUTT, false);
                RequiredStep().stone = false;
                break;
            case (int)StartPower.Lava:
                RequiredAnim().SetBool(BOOL_THROW, false);
                RequiredStep().lava = false;
                break;
            case (int)StartPower.Flash:
                RequiredAnim().SetBool(BOOL_FASTRUN, false);
                Required(flashParticle, nameof(flashParticle)).Stop();
                flashActivated = false;
                break;
        }
    }

    /// <summary>Set-up of the power being entered: layer, action, speed, detection distance, footsteps.</summary>
    private void StartNextPower(int id)
    {
        if ((uint)id >= PowerCount)
        {
            return;
        }

        GameObject.Layer = FirstPowerLayer + id;
        currentPower = Selector(id);
        if (id == (int)StartPower.Flash)
        {
            movementSpeed = movementSpeedSonic;
            m_detectionDistance = 10f;
            return;
        }

        // Keeps a slow-down in force and drops a burst's sonic speed back to normal.
        movementSpeed = MathF.Min(movementSpeed, movementSpeedNormal);
        m_detectionDistance = id == (int)StartPower.Rock ? 0.6f * movementSpeed : detectionDistance;
        switch (id)
        {
            case (int)StartPower.Laser:
                Required(laserEyeTrail, nameof(laserEyeTrail)).Play();
                break;
            case (int)StartPower.Rock:
                RequiredStep().stone = true;
                break;
            case (int)StartPower.Lava:
                RequiredStep().lava = true;
                break;
        }
    }

    private Action Selector(int index) => index switch
    {
        (int)StartPower.Laser => _laserMan,
        (int)StartPower.Rock => _rockMan,
        (int)StartPower.Ice => _iceMan,
        (int)StartPower.Lava => _lavaMan,
        _ => _speedMan,
    };

    private GameObject BodyMesh(int index)
    {
        if ((uint)index >= (uint)body.Length)
        {
            throw new InvalidOperationException($"Hero '{Name}' has {body.Length} bodies; power {index} has none.");
        }

        return Required(body[index].mesh, $"body[{index}].mesh");
    }

    private Animator RequiredAnim() => Required(anim, "Animator on its rig");

    private StepTime RequiredStep() => Required(step, "StepTime on its rig");

    /// <summary>A scene reference the hero cannot do without; a missing one is a configuration error of the scene.</summary>
    private T Required<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"Hero '{Name}' has no {what}.");
}
