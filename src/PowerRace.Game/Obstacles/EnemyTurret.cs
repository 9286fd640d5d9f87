using System.Collections;
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// An armed figure by the track. It waits in its starting pose for a random 0 to 2 s, gets up ("toStand"), then
/// walks and shoots in a fixed cycle for as long as it lives: walk 1 s, shoot, walk 1 s, shoot. A new cycle
/// begins every 2 × <c>shootTime</c> + 2 s, counted from the start of the last one. It has 100 health; dying
/// plays "death", takes it off the obstacle layers and removes it 5 s later. It drives only its animator and,
/// when blown up, its own rigid body: muzzle flashes and the like belong to its animation set-up.
/// </summary>
public sealed class EnemyTurret : Component, IDamage
{
    public const string DEATH = "death";
    public const string SHOOT = "shoot";
    public const string TO_STAND = "toStand";
    public const string WALK = "walk";

    public const float StartHealth = 100f;

    /// <summary>The stand-up waits a random time up to this long.</summary>
    public const float MaxStartDelay = 2f;

    /// <summary>How long each walk of the cycle lasts.</summary>
    public const float WalkSeconds = 1f;

    /// <summary>How long a dead figure stays before it is removed.</summary>
    public const float RemoveAfterSeconds = 5f;

    /// <summary>Share of a blast that goes upwards.</summary>
    public const float BlastLift = 0.3f;

    private static readonly WaitForSeconds WalkWait = new(WalkSeconds);

    [NonSerialized] private Animator? anim;
    [NonSerialized] private Rigidbody? rb;
    [NonSerialized] private float timer;
    [NonSerialized] private bool startShooting;
    [NonSerialized] private float health = StartHealth;
    [NonSerialized] private float toStandTime;
    [NonSerialized] private float shootTime;
    [NonSerialized] private WaitForSeconds? _toStandWait;
    [NonSerialized] private WaitForSeconds? _shootWait;
    [NonSerialized] private StepRoutinePool<ShootSteps>? _shootSteps;

    public float Health => health;

    /// <summary>Length of the "toStand" clip, 0 when the controller has none.</summary>
    public float ToStandTime => toStandTime;

    /// <summary>Length of the "shoot" clip, 0 when the controller has none.</summary>
    public float ShootTime => shootTime;

    /// <summary>True once the figure has stood up and shoots.</summary>
    public bool IsShooting => startShooting;

    /// <summary>Seconds since the current shooting cycle began.</summary>
    public float CycleTime => timer;

    /// <summary>Removes <paramref name="value"/> health (a negative value heals); at 0 or below the figure dies.</summary>
    public void TakeDamage(float value)
    {
        health -= value;
        if (health > 0f)
        {
            return;
        }

        StopAllCoroutines();
        GameObject.Layer = 0;
        Play(DEATH);
        World.Destroy(GameObject, RemoveAfterSeconds);
        Enabled = false;
    }

    /// <summary>
    /// Dies at once, whatever its health, thrown by the impulse (r1 × value, 0.3 × value, r2 × value) with r1 in
    /// [−1, 1] and r2 in [0, 1]. Health is left as it is.
    /// </summary>
    public void BlowUp(float value)
    {
        var r1 = Random.Range(-1f, 1f);
        var r2 = Random.Range(0f, 1f);
        StopAllCoroutines();
        GameObject.Layer = 0;
        Play(DEATH);

        rb ??= GetComponent<Rigidbody>();
        if (rb.IsAlive())
        {
            rb.IsKinematic = false;
            rb.AddForce(new Vector3(r1 * value, BlastLift * value, r2 * value), ForceMode.Impulse);
        }
        else
        {
            // The figure still dies; it just falls where it stands.
            Debug.LogError($"EnemyTurret '{Name}' has no rigid body to throw; it dies in place.", this);
        }

        World.Destroy(GameObject, RemoveAfterSeconds);
        Enabled = false;
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        AnimClipTimes();
        _toStandWait = new WaitForSeconds(toStandTime);
        _shootWait = new WaitForSeconds(shootTime);
        _shootSteps = new StepRoutinePool<ShootSteps>(() => new ShootSteps(this), this);
        StartCoroutine(Delay(Random.Range(0f, MaxStartDelay)));
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (startShooting && timer > (shootTime + WalkSeconds) * 2f)
        {
            StartCycle();
        }
    }

    /// <summary>The start delay, then the stand-up, then the first cycle.</summary>
    private IEnumerator Delay(float value)
    {
        yield return new WaitForSeconds(value);

        Play(TO_STAND);
        yield return _toStandWait;

        StartCycle();
        startShooting = true;
    }

    /// <summary>One cycle: walk, shoot, walk, shoot; the last shot holds until the next cycle. Run again for every cycle.</summary>
    private sealed class ShootSteps(EnemyTurret turret) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = WalkWait;
            switch (step)
            {
                case 0:
                    turret.timer = 0f;
                    turret.Play(WALK);
                    return true;
                case 1:
                    turret.Play(SHOOT);
                    wait = turret._shootWait;
                    return true;
                case 2:
                    turret.Play(WALK);
                    return true;
                default:
                    turret.Play(SHOOT);
                    return false;
            }
        }
    }

    // A cycle still under way when the next is due goes on beside it, on a body of its own.
    private void StartCycle() => StartCoroutine((_shootSteps ??= new StepRoutinePool<ShootSteps>(() => new ShootSteps(this))).Idle());

    private void AnimClipTimes()
    {
        var controller = anim?.Controller;
        if (controller is null)
        {
            Debug.LogError($"EnemyTurret '{Name}' has no animator with a controller; it stands up and shoots unseen.", this);
            return;
        }

        var clips = controller.AnimationClips;
        bool foundStand = false, foundShoot = false;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (string.IsNullOrEmpty(clip.Name))
            {
                continue;
            }

            if (clip.Name == TO_STAND)
            {
                toStandTime = clip.Length;
                foundStand = true;
            }
            else if (clip.Name == SHOOT)
            {
                shootTime = clip.Length;
                foundShoot = true;
            }
        }

        if (!foundStand || !foundShoot)
        {
            var missing = foundStand ? $"\"{SHOOT}\"" : foundShoot ? $"\"{TO_STAND}\"" : $"\"{TO_STAND}\" and \"{SHOOT}\"";
            Debug.LogWarning($"EnemyTurret '{Name}': no clip {missing}; its time stays 0.", this);
        }
    }

    private void Play(string state)
    {
        // Hit before its first frame, the figure still plays its death.
        anim ??= GetComponent<Animator>();
        if (anim.IsAlive())
        {
            anim.Play(state);
        }
    }
}
