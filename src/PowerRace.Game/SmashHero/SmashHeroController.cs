using System.Collections;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// The smash run's hero: runs along +z while it may, sweeps ahead each frame, and meets each obstacle with the
/// smash that fits it (a gang of four: the gang smash; a wall: the wall smash; a block: the pick smash). Near
/// the end platform it jumps on and knocks the end gang over. It times the run in game seconds; the run ends
/// when the end gang is down, or as timed out after <see cref="SmashRun.TimeLimitSeconds"/>, so it never hangs.
/// A smash routine that fails (a broken obstacle, a missing piece of the scene) still lets the hero run on.
/// </summary>
public sealed class SmashHeroController : Powers
{
    /// <summary>The end jump starts this far before the end platform's z (the jump lands on it).</summary>
    public float endJumpDistance = 10f;

    /// <summary>Seconds after the end jump starts by which the run counts as over even if a gang member stays up.</summary>
    public float endWait = 4f;

    /// <summary>Told of the time each frame and of the run's end; optional.</summary>
    public SmashRunHud? hud;

    /// <summary>Cheer when the end gang is down; optional.</summary>
    public SpectatorCheer? spectators;

    public float timeLimit = SmashRun.TimeLimitSeconds;

    [NonSerialized] private Action? _onObstacle;
    [NonSerialized] private Routine? _smash;
    [NonSerialized] private SmashObstacle? _current;
    [NonSerialized] private bool _levelEnded;
    [NonSerialized] private float _sinceLevelEnd;
    [NonSerialized] private float _seconds;
    [NonSerialized] private string? _outcome;
    [NonSerialized] private float? _best;
    [NonSerialized] private bool _newBest;

    /// <summary>Game seconds since the run began; frozen once it is over.</summary>
    public float Seconds => _seconds;

    /// <summary>Null while the run goes on; then <see cref="SmashRun.Finished"/> or <see cref="SmashRun.TimedOut"/>.</summary>
    public string? Outcome => _outcome;

    /// <summary>The best finished run so far, this one included once it is over.</summary>
    public float? Best => _best;

    /// <summary>Whether this run set the best.</summary>
    public bool NewBest => _newBest;

    /// <summary>Whether the end jump has begun.</summary>
    public bool LevelEnded => _levelEnded;

    protected override void Awake() => _onObstacle = OnObstacle;

    protected override void Start()
    {
        base.Start();
        _best = SmashBestTime.Read(World.Settings, Debug);
        hud?.ShowBest(_best);
    }

    protected override void Update()
    {
        if (_outcome is not null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        _seconds += dt;
        hud?.ShowTime(_seconds);
        if (_seconds >= timeLimit)
        {
            End(SmashRun.TimedOut);
            return;
        }

        if (_levelEnded)
        {
            _sinceLevelEnd += dt;
            if (EndGangDown() || _sinceLevelEnd >= endWait)
            {
                End(SmashRun.Finished);
            }

            return;
        }

        if (!canMove)
        {
            if (_smash is { IsRunning: false })
            {
                Recover();
            }

            return;
        }

        if (_current is { } passed)
        {
            Retire(passed);
            _current = null;
        }

        if (endPlatform is { } platform && Transform.Position.Z >= platform.Position.Z - endJumpDistance)
        {
            _levelEnded = true;
            OnLevelEnd();
            return;
        }

        Transform.Translate(System.Numerics.Vector3.UnitZ * (movementSpeed * dt));
        CheckObstacles(_onObstacle!);
    }

    /// <summary>Picks the smash for what the sweep hit and starts it.</summary>
    private void OnObstacle()
    {
        var obstacle = targetTransform?.GameObject.GetComponentInParent<SmashObstacle>();
        _current = obstacle;
        IEnumerator routine;
        switch (obstacle?.kind)
        {
            case SmashObstacleKind.Gang when obstacle.Transform.ChildCount >= 4:
                routine = GangSmashRoutine(obstacle.Transform);
                break;
            case SmashObstacleKind.Gang:
                Debug.LogError(
                    $"Gang '{obstacle.Name}' has {obstacle.Transform.ChildCount} members and the gang smash needs four; the hero dashes through it with the block instead.",
                    this);
                routine = PickSmashRoutine();
                break;
            case SmashObstacleKind.Wall:
                routine = WallSmashRoutine();
                break;
            case SmashObstacleKind.Block:
                routine = PickSmashRoutine();
                break;
            default:
                Debug.LogWarning($"'{targetTransform?.GameObject.Name}' is in the smash hero's way but is no known obstacle; the hero dashes through it.", this);
                routine = PickSmashRoutine();
                break;
        }

        _smash = StartCoroutine(routine);
    }

    /// <summary>A smash routine ended without letting the hero go on (it failed; the log says why): the run goes on past the obstacle.</summary>
    private void Recover()
    {
        Debug.LogError($"The smash against '{_current?.Name ?? targetTransform?.GameObject.Name}' did not finish; the hero runs on.", this);
        _smash = null;
        if (stoneBlock is { } block)
        {
            block.SetActive(false);
        }

        Transform.Rotation = System.Numerics.Quaternion.Identity;
        canMove = true;
        anim?.Play(RUN);
    }

    /// <summary>Takes a dealt-with obstacle off the obstacle layers, so the sweep never stops at its remains.</summary>
    private static void Retire(SmashObstacle obstacle)
    {
        if (!obstacle.IsAlive())
        {
            return;
        }

        obstacle.passed = true;
        ToDefaultLayer(obstacle.Transform);
    }

    private static void ToDefaultLayer(Transform t)
    {
        t.GameObject.Layer = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ToDefaultLayer(t.GetChild(i));
        }
    }

    private bool EndGangDown()
    {
        if (endGang is not { } gang)
        {
            return false;
        }

        for (var i = 0; i < gang.ChildCount; i++)
        {
            if (gang.GetChild(i).GameObject.GetComponentInParent<Ragdoll>() is not { IsRagdoll: true })
            {
                return false;
            }
        }

        return true;
    }

    private void End(string outcome)
    {
        _outcome = outcome;
        if (outcome == SmashRun.TimedOut)
        {
            // Whatever was under way stops where it is; the end panel says what happened.
            StopAllCoroutines();
            canMove = false;
            anim?.Play(IDLE);
            Debug.LogWarning($"The smash run was not over after {timeLimit:0} s of game time; it ends as timed out.", this);
        }
        else
        {
            _newBest = SmashBestTime.Offer(World.Settings, Debug, _seconds);
            _best = SmashBestTime.Read(World.Settings, Debug);
            spectators?.StartCheering();
        }

        hud?.ShowEnd(outcome, _seconds, _best, _newBest);
    }
}
