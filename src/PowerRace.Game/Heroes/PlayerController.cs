using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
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

        var extra = (GameManager.Of(World).currentLevel % GameManager.LevelSceneCount) switch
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

        // The finisher wears its power's body, and only that one: a change still under way (ice, offered at the
        // choice) ends here. The power itself, layer and action stay as they were.
        AbandonPowerChange();
        BodyMesh(currentBody).SetActive(false);
        BodyMesh((int)power).SetActive(true);
        StartCoroutine(PlayerFinishers.For(this, power));
        this.Required(buttonHolder, nameof(buttonHolder)).SetActive(false);
        this.Required(finishText, nameof(finishText)).SetActive(false);
        LevelEvents.ReportComplete(this, GameManager.Of(World).currentLevel);
    }

    private static void PlayIfIdle(ParticleEffect effect)
    {
        if (!effect.IsPlaying)
        {
            effect.Play();
        }
    }
}
