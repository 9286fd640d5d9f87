using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tweens;

namespace PowerRace.Game.Heroes;

/// <summary>
/// The rival hero. It races the player's hero to the same line and, instead of buttons, picks its power at
/// random from the level's <see cref="powerId"/> each time it detects a new obstacle. Reaching the line first
/// loses the level for the player: the player's hero stops, the failure panel grows onto the screen and the
/// failure is reported, while the rival runs on and celebrates.
/// </summary>
public sealed class EnemyController : SuperPowers
{
    public const string VICTORY = "victory";

    /// <summary>No behaviour uses it.</summary>
    [NonSerialized] public float timer;

    // Editor values.
    public Transform? finishLine;

    /// <summary>The power indexes the rival picks from; a repeat weights the pick, a value outside 0..4 picks nothing.</summary>
    public int[] powerId = [];

    public PlayerController? player;
    public GameObject? failedPanel;
    public GameObject? buttonHolder;

    /// <summary>No behaviour uses it.</summary>
    [NonSerialized] public bool selected;

    // Made once, so a detection allocates nothing.
    [NonSerialized] private Action? _selectPower;
    [NonSerialized] private Action? _celebrate;

    /// <summary>The random pick: one entry of <see cref="powerId"/>, drawn uniformly; a power index becomes a change.</summary>
    public void SelectPower()
    {
        if (powerId.Length == 0)
        {
            return;
        }

        var v = powerId[Random.Range(0, powerId.Length)];
        if ((uint)v < PowerCount)
        {
            SetPower(v);
        }
    }

    public void SelectLaserMan() => SetPower((int)StartPower.Laser);

    public void SelectRockMan() => SetPower((int)StartPower.Rock);

    public void SelectIceMan() => SetPower((int)StartPower.Ice);

    public void SelectLaveMan() => SetPower((int)StartPower.Lava);

    public void SelectSonicMan() => SetPower((int)StartPower.Flash);

    protected override void Update()
    {
        if (!gameEnded)
        {
            MoveForward();
            if (!pauseAction)
            {
                CheckObstacles(_selectPower ??= SelectPower);
            }
        }

        StepActivePowers();
    }

    protected override void OnCollisionEnter(Collision collision) => WakeTouchedBody(collision);

    protected override void OnTriggerEnter(Collider other) => EnterSlowingArea(other);

    protected override void OnTriggerExit(Collider other) => LeaveSlowingArea(other);

    /// <summary>Runs on while short of the line; at or past it, the rival wins, once.</summary>
    private void MoveForward()
    {
        var finishZ = this.Required(finishLine, nameof(finishLine)).Position.Z;
        if (RunShortOf(finishZ))
        {
            return;
        }

        // Set first, so that a scene missing one of the references below fails once rather than every frame.
        gameEnded = true;
        _celebrate ??= Celebrate;
        Transform.TweenPosition(new Vector3(0f, 0f, finishZ + PlayerController.FinishRunOn), PlayerController.FinishRunTime)
            .OnComplete(_celebrate);

        var hero = this.Required(player, nameof(player));
        var heroAnim = hero.GetComponentInChildren<Animator>() ??
            throw new InvalidOperationException($"The player's hero '{hero.Name}' of rival '{Name}' has no Animator among its children.");
        heroAnim.Play(IDLE);

        var panel = this.Required(failedPanel, nameof(failedPanel));
        panel.SetActive(true);
        panel.Transform.TweenScale(Vector3.One, 1f);
        LevelEvents.ReportFailed(this, GameManager.Of(World).currentLevel);

        hero.gameEnded = true;
        this.Required(buttonHolder, nameof(buttonHolder)).SetActive(false);
        hero.Enabled = false;
    }

    private void Celebrate() => this.Required(anim, "Animator on its rig").Play(VICTORY);
}
