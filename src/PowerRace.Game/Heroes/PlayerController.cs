using System.Collections;
using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tweens;

namespace PowerRace.Game.Heroes;

/// <summary>
/// The player's hero. It races the rival to the finish line, changes power when a power button is pressed and,
/// when it gets there first, runs the finish: the camera swings to a fixed view, the hero runs on past the line,
/// the player picks a finisher, and that finisher's scripted routine knocks the boss over before the
/// level-complete panel grows onto the screen. It also drives the water and sand footsteps and slows down on
/// slowing areas.
/// </summary>
public sealed class PlayerController : SuperPowers
{
    /// <summary>Half-width, in z, of the stretch around the water or sand plane where the footsteps change.</summary>
    public const float SurfaceReach = 8f;

    /// <summary>How far past the line the hero runs while the camera swings.</summary>
    public const float FinishRunOn = 8f;

    public const float FinishRunTime = 2f;

    /// <summary>The finisher beam's reach from the eyes.</summary>
    public const float FinisherBeamReach = 15f;

    public const string BOOL_LASER2_NAME = "m_laser2";
    public const string BOSS_SHIELD = "sheild";

    /// <summary>Where every finisher knocks the boss: forward × 3 + up.</summary>
    public static readonly Vector3 BossKnock = new(0f, 1f, 3f);

    /// <summary>The camera's fixed view for the finish, above the line and tilted down.</summary>
    public static readonly Vector3 FinishCameraEuler = new(20f, 0f, 0f);

    // Each finisher's fixed waits, made once.
    private static readonly WaitForSeconds Wait005 = new(0.05f);
    private static readonly WaitForSeconds Wait01 = new(0.1f);
    private static readonly WaitForSeconds Wait012 = new(0.12f);
    private static readonly WaitForSeconds Wait014 = new(0.14f);
    private static readonly WaitForSeconds Wait015 = new(0.15f);
    private static readonly WaitForSeconds Wait016 = new(0.16f);
    private static readonly WaitForSeconds Wait02 = new(0.2f);
    private static readonly WaitForSeconds Wait022 = new(0.22f);
    private static readonly WaitForSeconds Wait025 = new(0.25f);
    private static readonly WaitForSeconds Wait03 = new(0.3f);
    private static readonly WaitForSeconds Wait032 = new(0.32f);
    private static readonly WaitForSeconds Wait035 = new(0.35f);
    private static readonly WaitForSeconds Wait036 = new(0.36f);
    private static readonly WaitForSeconds Wait04 = new(0.4f);
    private static readonly WaitForSeconds Wait125 = new(1.25f);
    private static readonly WaitForSeconds Wait15 = new(1.5f);

    // Editor values.
    public Transform? finishLine;
    public EnemyController? enemyController;
    public VirtualCameraRig? cv;
    public ParticleEffect? lavaBodyParticle;
    public ParticleEffect? rockBodyParticle;
    public ParticleEffect? smashParticle;
    public ParticleEffect? speedHitParticle;
    public ParticleEffect? fireParticle;
    public GameObject? bigBoss;
    public GameObject? completePanel;
    public GameObject? buttonHolder;
    public GameObject? finishText;

    // The flash finisher's waypoints: relative to the hero until the finisher starts, then world positions.
    [NonSerialized] public Vector3 rightNode = new(5f, 0f, 11.5f);
    [NonSerialized] public Vector3 leftNode = new(-5f, 0f, 11.5f);
    [NonSerialized] public Vector3 middleNode;
    [NonSerialized] public Vector3 enemyNode = new(0f, 0f, 11.5f);

    [NonSerialized] private readonly int BOOL_LASER2 = Animator.StringToHash(BOOL_LASER2_NAME);
    [NonSerialized] private Action? _finishingChoice;

    /// <summary>Race: change into the laser. After the finish: the laser finisher.</summary>
    public void SelectLaserMan() => Select(StartPower.Laser);

    /// <summary>Race: change into the rock body. After the finish: the rock finisher.</summary>
    public void SelectRockMan() => Select(StartPower.Rock);

    /// <summary>Always a change into ice: there is no ice finisher.</summary>
    public void SelectIceMan() => SetPower((int)StartPower.Ice);

    /// <summary>Race: change into the lava body. After the finish: the lava finisher.</summary>
    public void SelectLaveMan() => Select(StartPower.Lava);

    /// <summary>Race: change into the speed burst. After the finish: the flash finisher.</summary>
    public void SelectSonicMan() => Select(StartPower.Flash);

    protected override void Update()
    {
        if (!gameEnded)
        {
            MoveForward();
            if (!pauseAction)
            {
                CheckObstacles(null);
            }
        }

        StepActivePowers();

        var z = Transform.Position.Z;
        if (WaterPlane is not null)
        {
            this.Required(step, "StepTime on its rig").splash = MathF.Abs(z - WaterPlane.Position.Z) < SurfaceReach;
        }

        if (sandPlane is not null)
        {
            this.Required(step, "StepTime on its rig").sandDust = MathF.Abs(z - sandPlane.Position.Z) < SurfaceReach;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (currentBody == (int)StartPower.Lava)
        {
            PlayIfIdle(this.Required(lavaBodyParticle, nameof(lavaBodyParticle)));
        }
        else if (currentBody == (int)StartPower.Rock)
        {
            PlayIfIdle(this.Required(rockBodyParticle, nameof(rockBodyParticle)));
        }

        WakeTouchedBody(collision);
    }

    protected override void OnTriggerEnter(Collider other) => EnterSlowingArea(other);

    protected override void OnTriggerExit(Collider other) => LeaveSlowingArea(other);

    /// <summary>Runs on while short of the line; at or past it, the finish begins, once.</summary>
    private void MoveForward()
    {
        var finishZ = this.Required(finishLine, nameof(finishLine)).Position.Z;
        if (RunShortOf(finishZ))
        {
            return;
        }

        // Set first, so that a scene missing one of the references below fails once rather than every frame.
        gameEnded = true;
        var camera = this.Required(cv, nameof(cv));
        camera.Follow = null;
        camera.Transform.TweenPosition(new Vector3(0f, 3.5f, finishZ + 1f), FinishRunTime);
        camera.Transform.TweenRotation(FinishCameraEuler, FinishRunTime);
        this.Required(buttonHolder, nameof(buttonHolder)).SetActive(false);
        _finishingChoice ??= FinishingChoice;
        Transform.TweenPosition(new Vector3(0f, 0f, finishZ + FinishRunOn), FinishRunTime).OnComplete(_finishingChoice);

        var rival = this.Required(enemyController, nameof(enemyController));
        rival.gameEnded = true;
        rival.Enabled = false;
    }

    /// <summary>At the end of the finish run: the buttons come back with the prompt, and the level's extra finishers.</summary>
    private void FinishingChoice()
    {
        this.Required(anim, "Animator on its rig").Play(IDLE);
        var holder = this.Required(buttonHolder, nameof(buttonHolder));
        holder.SetActive(true);
        this.Required(finishText, nameof(finishText)).SetActive(true);

        var extra = (GameManager.Of(World).currentLevel % 3) switch
        {
            2 => 1,
            0 => 2,
            _ => 0,
        };
        for (var i = 0; i < extra; i++)
        {
            holder.Transform.GetChild(i).GameObject.SetActive(true);
        }
    }

    private void Select(StartPower power)
    {
        if (!gameEnded)
        {
            SetPower((int)power);
            return;
        }

        // The finisher wears its power's body; the power itself, layer and action stay as they were.
        Body(currentBody).SetActive(false);
        Body((int)power).SetActive(true);
        StartCoroutine(power switch
        {
            StartPower.Laser => EndLaserMan(),
            StartPower.Rock => EndRockMan(),
            StartPower.Lava => EndLavaMan(),
            _ => EndFlashMan(),
        });
        this.Required(buttonHolder, nameof(buttonHolder)).SetActive(false);
        this.Required(finishText, nameof(finishText)).SetActive(false);
        LevelEvents.ReportComplete(this, GameManager.Of(World).currentLevel);
    }

    /// <summary>The laser finisher, 4.9 s: three beams that push the guarding boss back, then it falls.</summary>
    private IEnumerator EndLaserMan()
    {
        var boss = BossTransform();
        LaserStart();
        BossAnim().Play(BOSS_SHIELD);
        boss.TweenPositionZ(boss.Position.Z + 3f, 1.5f);
        yield return Wait15;

        LaserEnd();
        yield return Wait025;

        LaserStart();
        BossAnim().Play(BOSS_SHIELD);
        boss.TweenPositionZ(boss.Position.Z + 3f, 1.5f);
        yield return Wait15;

        LaserEnd();
        yield return Wait025;

        LaserStart();
        BossAnim().Play(BOSS_SHIELD);
        boss.TweenPositionZ(boss.Position.Z + 3f, 1.25f);
        yield return Wait125;

        BossRagdoll().TurnRagdollOn(BossKnock);
        yield return Wait015;

        LaserEnd();
        LevelComplete();
    }

    /// <summary>The rock finisher, 1.2 × the smash clip + 1.8 s: three ground smashes, the boss reels twice and falls.</summary>
    private IEnumerator EndRockMan()
    {
        var animator = this.Required(anim, "Animator on its rig");
        var smashWait = new WaitForSeconds(0.4f * smashTime);
        var smash = this.Required(smashParticle, nameof(smashParticle));
        for (var blow = 0; blow < 3; blow++)
        {
            animator.Play(SMASH, -1, 0f);
            yield return smashWait;

            smash.Play();
            yield return Wait04;

            if (blow == 2)
            {
                break;
            }

            BossAnim().Play(HIT_IDLE);
            yield return Wait03;
        }

        BossRagdoll().TurnRagdollOn(BossKnock);
        LevelComplete();
    }

    /// <summary>The lava finisher, 1.99 s: three double fire throws, the boss reeling and set alight, then it falls.</summary>
    private IEnumerator EndLavaMan()
    {
        StartCoroutine(EndLavaPower());
        yield return Wait015;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        yield return Wait036;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        var fire = this.Required(fireParticle, nameof(fireParticle));
        fire.Play();
        fire.Transform.SetParent(BossTransform(), worldPositionStays: true);
        yield return Wait005;

        StartCoroutine(EndLavaPower());
        yield return Wait015;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        yield return Wait036;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        yield return Wait005;

        StartCoroutine(EndLavaPower());
        yield return Wait015;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        yield return Wait036;

        BossAnim().Play(HIT_IDLE, -1, 0f);
        yield return Wait036;

        BossRagdoll().TurnRagdollOn(BossKnock);
        LevelComplete();
    }

    /// <summary>One double fire throw at the boss, 0.52 s; both balls fly whatever body the hero wears.</summary>
    private IEnumerator EndLavaPower()
    {
        var animator = this.Required(anim, "Animator on its rig");
        animator.SetBool(BOOL_THROW, true);
        yield return Wait016;

        ThrowAtBoss(spawnPosRight);
        yield return Wait036;

        ThrowAtBoss(spawnPosLeft);
        animator.SetBool(BOOL_THROW, false);
        animator.Play(IDLE);
    }

    /// <summary>The flash finisher, 1.91 s: a dash at the boss, out right, back in, out left, home, and the final blow.</summary>
    private IEnumerator EndFlashMan()
    {
        var here = Transform.Position;
        rightNode += here;
        leftNode += here;
        enemyNode += here;
        middleNode = here;
        var animator = this.Required(anim, "Animator on its rig");
        var hit = this.Required(speedHitParticle, nameof(speedHitParticle));
        var trail = this.Required(flashParticle, nameof(flashParticle));

        Dash(animator, trail, enemyNode, 0.32f);
        yield return Wait032;

        hit.Play();
        BossAnim().Play(HIT_IDLE);
        Transform.LookAt(rightNode);
        Transform.TweenPosition(rightNode, 0.14f);
        yield return Wait014;

        animator.Play(IDLE);
        yield return Wait02;

        hit.Stop();
        BossAnim().Play(IDLE);
        Dash(animator, trail, leftNode, 0.28f);

        // The boss is hit while the hero is still on its way out to the left.
        yield return Wait012;

        hit.Play();
        BossAnim().Play(HIT_IDLE);
        yield return Wait016;

        animator.Play(IDLE);
        yield return Wait02;

        hit.Stop();
        Dash(animator, trail, middleNode, 0.35f);
        yield return Wait035;

        Transform.LookAt(enemyNode);
        Transform.TweenPosition(enemyNode, 0.32f);
        var camera = this.Required(cv, nameof(cv)).Transform;
        camera.TweenPositionZ(camera.Position.Z + 11.5f, 0.32f);
        yield return Wait022;

        BossRagdoll().TurnRagdollOn(BossKnock);
        yield return Wait01;

        hit.Play();
        animator.Play(IDLE);
        yield return Wait01;

        hit.Stop();
        LevelComplete();
    }

    /// <summary>The finisher beam on: its ends set where a ray from the eyes strikes, the pose up, the glow and sparks on.</summary>
    private void LaserStart()
    {
        var eyes = this.Required(eyeAnchor, nameof(eyeAnchor)).Position;
        var sparks = this.Required(laserHitParticle, nameof(laserHitParticle));
        if (World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, FinisherBeamReach))
        {
            if (laserLines.Length < 2)
            {
                throw new InvalidOperationException($"Hero '{Name}' has {laserLines.Length} beam lines under its laser; the finisher beam needs two.");
            }

            var length = hit.Point.Z - eyes.Z;
            laserLines[0].SetPosition(1, new Vector3(0.1f, 0f, length));
            laserLines[1].SetPosition(1, new Vector3(-0.1f, 0f, length));
            sparks.Transform.Position = hit.Point;
        }

        this.Required(anim, "Animator on its rig").SetBool(BOOL_LASER2, true);
        this.Required(laser, nameof(laser)).SetActive(true);
        sparks.Play();
        this.Required(laserEyeParticle, nameof(laserEyeParticle)).Play();
    }

    /// <summary>The finisher beam off, back to standing.</summary>
    private void LaserEnd()
    {
        var animator = this.Required(anim, "Animator on its rig");
        animator.SetBool(BOOL_LASER2, false);
        this.Required(laser, nameof(laser)).SetActive(false);
        this.Required(laserEyeParticle, nameof(laserEyeParticle)).Stop();
        var sparks = this.Required(laserHitParticle, nameof(laserHitParticle));
        sparks.Stop();
        sparks.Clear();
        animator.Play(IDLE);
    }

    /// <summary>The level-complete step that ends every finisher: the panel shows and grows to full size.</summary>
    private void LevelComplete()
    {
        var panel = this.Required(completePanel, nameof(completePanel));
        panel.SetActive(true);
        panel.Transform.TweenScale(Vector3.One, 1f);
    }

    /// <summary>A fire ball from the pool at the hand, sent level towards the boss.</summary>
    private void ThrowAtBoss(Vector3 handOffset)
    {
        var ball = ObjectPooler.Of(World).SpawnFromPool(FirePoolTag, Transform.Position + handOffset, Quaternion.Identity);
        var body = ball.GetComponent<Rigidbody>() ??
            throw new InvalidOperationException($"Pooled '{FirePoolTag}' object '{ball.Name}' has no Rigidbody to launch.");
        var d = Vector3.Normalize(BossTransform().Position - ball.Transform.Position);
        targetDirection = new Vector3(d.X, 0f, d.Z);
        body.Velocity = projectileSpeed * targetDirection;
    }

    private void Dash(Animator animator, ParticleEffect trail, Vector3 to, float seconds)
    {
        animator.Play(FAST_RUN, -1, 0f);
        Transform.LookAt(to);
        trail.Play();
        Transform.TweenPosition(to, seconds);
    }

    private static void PlayIfIdle(ParticleEffect effect)
    {
        if (!effect.IsPlaying)
        {
            effect.Play();
        }
    }

    private GameObject Body(int index)
    {
        if ((uint)index >= (uint)body.Length)
        {
            throw new InvalidOperationException($"Hero '{Name}' has {body.Length} bodies; power {index} has none.");
        }

        return this.Required(body[index].mesh, $"body[{index}].mesh");
    }

    private Transform BossTransform() => this.Required(bigBoss, nameof(bigBoss)).Transform;

    private Animator BossAnim() =>
        this.Required(bigBoss, nameof(bigBoss)).GetComponent<Animator>() ??
        throw new InvalidOperationException($"The boss '{bigBoss!.Name}' of hero '{Name}' has no Animator.");

    private Ragdoll BossRagdoll() =>
        this.Required(bigBoss, nameof(bigBoss)).GetComponent<Ragdoll>() ??
        throw new InvalidOperationException($"The boss '{bigBoss!.Name}' of hero '{Name}' has no Ragdoll.");
}
