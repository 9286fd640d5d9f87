using System.Collections;
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tweens;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// The smash hero: runs along +z, stops at an obstacle, turns from its normal into its strong body and deals
/// with it (a gang of four punched over, a wall smashed apart, or a block lifted and dashed forward with), and
/// at the end leaps onto the end platform and knocks the end gang over. The operations are for a controller
/// derived from this component, which decides when to detect, which smash fits and when the run ends; on its
/// own the component only prepares itself before its first frame.
/// </summary>
public class Powers : Component
{
    protected const string IDLE = "idle";
    protected const string RUN = "run";
    protected const string PUNCH = "punch";
    protected const string PICK = "pick";
    protected const string SMASH_RUN = "dash";
    protected const string HULK_SMASH = "hulkSmash";

    /// <summary>Played on each gang member's own animator as the punch lands.</summary>
    protected const string GANG_HIT = "hit";

    public Transform? rig;
    public float movementSpeed = 5f;
    public float detectionDistance = 2f;
    public int obstacleLayer;
    public ParticleEffect? smoke;
    public ParticleEffect? shockwave;
    public Transform? endPlatform;
    public GameObject? normalBody;
    public GameObject? strongBody;
    public GameObject? stoneBlock;
    public Transform? endGang;

    protected Animator? anim;
    protected Vector3 targetPosition;
    protected Transform? targetTransform;
    protected bool canMove = true;
    protected Vector3 endPosition;
    protected Vector3 detectionBox;

    private Transform? target;
    private float targetPosZ;
    private float punchTime;
    private float pickTime;

    // Reused by every wall smash, so collecting the pieces allocates nothing once it has grown.
    [NonSerialized] private readonly List<Collider> _pieces = [];

    /// <summary>Seconds of the "punch" clip, 0 when the controller has none.</summary>
    public float PunchTime => punchTime;

    /// <summary>Seconds of the "pick" clip, 0 when the controller has none.</summary>
    public float PickTime => pickTime;

    /// <summary>Whether the hero may run: false from a detection hit until the routine that follows lets it go on.</summary>
    public bool MayRun => canMove;

    /// <summary>The landing point of the end jump, fixed before the first frame.</summary>
    public Vector3 EndJumpLanding => endPosition;

    /// <summary>Half-extents of the detection box, fixed before the first frame.</summary>
    public Vector3 DetectionHalfExtents => detectionBox;

    public Transform? DetectedObstacle => targetTransform;

    public Vector3 DetectedPoint => targetPosition;

    /// <summary>Reads the lengths of the clips named "punch" and "pick"; with several of a name the last wins.</summary>
    public void AnimClipTimes()
    {
        var clips = anim?.Controller?.AnimationClips;
        if (clips is null)
        {
            return;
        }

        foreach (var clip in clips)
        {
            if (string.Equals(clip.Name, PUNCH, StringComparison.Ordinal))
            {
                punchTime = clip.Length;
            }
            else if (string.Equals(clip.Name, PICK, StringComparison.Ordinal))
            {
                pickTime = clip.Length;
            }
        }
    }

    protected override void Start()
    {
        var theRig = rig ?? throw new InvalidOperationException($"Smash hero '{Name}' has no rig.");
        anim = theRig.GameObject.GetComponent<Animator>() ?? throw new InvalidOperationException($"Smash hero '{Name}': its rig has no animator.");
        anim.Play(RUN);
        AnimClipTimes();
        if (endPlatform is null)
        {
            Debug.LogError($"Smash hero '{Name}' has no end platform; its end jump lands at z 0.", this);
        }

        var platformZ = endPlatform?.Position.Z ?? 0f;
        endPosition = new Vector3(0f, 1.55f, platformZ);
        detectionBox = new Vector3(1.8f, 1f, detectionDistance * 0.5f);
    }

    /// <summary>One forward box sweep; on a hit the hero stops and idles, the obstacle is stored and <paramref name="checkAction"/> runs.</summary>
    protected void CheckObstacles(Action checkAction)
    {
        ArgumentNullException.ThrowIfNull(checkAction);
        var center = Transform.Position + Vector3.UnitY;
        if (!World.Physics.BoxCast(center, detectionBox, Vector3.UnitZ, out var hit, Quaternion.Identity, detectionDistance, obstacleLayer))
        {
            return;
        }

        canMove = false;
        anim?.Play(IDLE);
        targetTransform = hit.Transform;
        targetPosition = hit.Point;
        checkAction();
    }

    /// <summary>Punches the first four children of <paramref name="parent"/> over: members 0 and 2 are walked up to, 1 and 3 punched from where the hero stands.</summary>
    protected IEnumerator GangSmashRoutine(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        TurnStrong();
        yield return Wait.EndOfFrame;

        target = parent.GetChild(0);
        targetPosZ = target.Position.Z - 1f;
        anim!.Play(RUN);
        while (Transform.Position.Z < targetPosZ)
        {
            Transform.Translate(Vector3.UnitZ * (movementSpeed * Time.DeltaTime));
            yield return Wait.NextFrame;
        }

        foreach (var step in PunchAndKnockOver())
        {
            yield return step;
        }

        target = parent.GetChild(1);
        foreach (var step in PunchAndKnockOver())
        {
            yield return step;
        }

        target = parent.GetChild(2);
        targetPosZ = target.Position.Z - 1f;
        Transform.Rotation = Quaternion.Identity;
        anim.Play(RUN);
        while (Transform.Position.Z < targetPosZ)
        {
            Transform.Translate(Vector3.UnitZ * (movementSpeed * Time.DeltaTime));
            yield return Wait.NextFrame;
        }

        foreach (var step in PunchAndKnockOver())
        {
            yield return step;
        }

        target = parent.GetChild(3);
        foreach (var step in PunchAndKnockOver())
        {
            yield return step;
        }

        Transform.Rotation = Quaternion.Identity;
        yield return Wait.Seconds(1f);
        ResetRun();
    }

    /// <summary>Punches the detected wall's pieces loose: each falls free with a small push and leaves the obstacle layers.</summary>
    protected IEnumerator WallSmashRoutine()
    {
        TurnStrong();
        anim!.Play(PUNCH);
        var wall = targetTransform?.Parent ?? throw new InvalidOperationException($"Smash hero '{Name}': the detected wall has no parent.");
        _pieces.Clear();
        wall.GameObject.GetComponentsInChildren(_pieces);
        yield return Wait.Seconds(0.8f);

        foreach (var piece in _pieces)
        {
            if (piece.GameObject.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
                body.AddExplosionForce(2f, targetPosition, 1f, 1f, ForceMode.Force);
            }

            piece.GameObject.Layer = 0;
        }

        _pieces.Clear();
        yield return Wait.Seconds(0.2f);
        ResetRun();
    }

    /// <summary>Lifts the block and dashes 10 units forward with it, then puts it away.</summary>
    protected IEnumerator PickSmashRoutine()
    {
        TurnStrong();
        anim!.Play(PICK);
        yield return Wait.Seconds(pickTime * 0.5f);

        stoneBlock!.SetActive(true);
        yield return Wait.Seconds(pickTime * 0.5f);

        anim.Play(SMASH_RUN);
        targetPosZ = Transform.Position.Z + 10f;
        while (Transform.Position.Z < targetPosZ)
        {
            Transform.Translate(Vector3.UnitZ * (movementSpeed * Time.DeltaTime));
            yield return Wait.NextFrame;
        }

        stoneBlock.SetActive(false);
        ResetRun();
    }

    /// <summary>Starts the jump onto the end platform and, alongside it, the ground smash that knocks the end gang over.</summary>
    protected void OnLevelEnd()
    {
        Transform.TweenJump(endPosition, 10f, 1, 2f);
        StartCoroutine(LevelEnd());
    }

    private void ResetRun()
    {
        canMove = true;
        anim?.Play(RUN);
    }

    private IEnumerator LevelEnd()
    {
        anim!.Play(HULK_SMASH);
        yield return Wait.Seconds(0.5f);

        anim.Speed = 0f;
        yield return Wait.Seconds(0.5f);

        anim.Speed = 1f;
        yield return Wait.Seconds(1.2f);

        var wave = shockwave ?? throw new InvalidOperationException($"Smash hero '{Name}' has no shockwave effect.");
        wave.Transform.Position = Transform.Position;
        wave.Play();
        yield return Wait.Seconds(0.3f);

        var gang = endGang ?? throw new InvalidOperationException($"Smash hero '{Name}' has no end gang.");
        for (var i = 0; i < gang.ChildCount; i++)
        {
            var child = gang.GetChild(i);
            var direction = Vector3.Normalize(child.Position - Transform.Position);
            var ragdoll = child.GameObject.GetComponentInParent<Ragdoll>()
                ?? throw new InvalidOperationException($"End gang member '{child.GameObject.Name}' has no ragdoll on it or above it.");
            ragdoll.TurnRagdollOn(new Vector3(direction.X, 1f, direction.Z));
        }
    }

    /// <summary>Smoke at the chest, and the strong body for good.</summary>
    private void TurnStrong()
    {
        var puff = smoke ?? throw new InvalidOperationException($"Smash hero '{Name}' has no smoke effect.");
        puff.Transform.Position = Transform.Position + new Vector3(0f, 1.2f, 0f);
        puff.Play();
        (normalBody ?? throw new InvalidOperationException($"Smash hero '{Name}' has no normal body.")).SetActive(false);
        (strongBody ?? throw new InvalidOperationException($"Smash hero '{Name}' has no strong body.")).SetActive(true);
    }

    /// <summary>Faces <see cref="target"/>, punches, plays "hit" on it and knocks it over towards where it was hit.</summary>
    private IEnumerable<object> PunchAndKnockOver()
    {
        var member = target!;
        Transform.LookAt(member);
        anim!.Play(PUNCH, -1, 0f);
        yield return Wait.Seconds(0.8f);

        var memberAnim = member.GameObject.GetComponent<Animator>()
            ?? throw new InvalidOperationException($"Gang member '{member.GameObject.Name}' has no animator.");
        memberAnim.Play(GANG_HIT);
        yield return Wait.Seconds(punchTime - 1.55f);

        var ragdoll = member.GameObject.GetComponent<Ragdoll>()
            ?? throw new InvalidOperationException($"Gang member '{member.GameObject.Name}' has no ragdoll.");
        ragdoll.TurnRagdollOn(Vector3.Normalize(member.Position + Vector3.UnitY - Transform.Position));
    }
}
