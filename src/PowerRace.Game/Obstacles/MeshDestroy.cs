using System.Collections;
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tweens;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// An obstacle authored three times: intact (this object), pre-broken into loose pieces, and as melt pieces
/// that sink into the ground. Breaking and melting only swap the intact object for one of the piece groups and
/// push or tween the pieces; nothing is cut at run time. Both piece groups lie outside this object's
/// hierarchy, since this object is deactivated when it breaks or melts.
/// </summary>
public sealed class MeshDestroy : Component
{
    /// <summary>How long a melt request waits before the melt pieces take over.</summary>
    public const float MeltDelaySeconds = 0.25f;

    /// <summary>The world height the melt pieces sink to.</summary>
    public const float MeltFloor = -0.5f;

    public const float MinSinkSeconds = 1f;
    public const float MaxSinkSeconds = 1.5f;

    private static readonly WaitForSeconds MeltWait = new(MeltDelaySeconds);

    /// <summary>Parent of the pre-broken pieces: each direct child is one piece with a rigid body; inactive until the break.</summary>
    public Transform? breakingPieces;

    /// <summary>Parent of the melt pieces: each direct child is one piece; inactive until the melt.</summary>
    public Transform? meltingPieces;

    /// <summary>Strength of the outward impulse each breaking piece gets.</summary>
    public float explodeForce = 10f;

    /// <summary>A melt request breaks the obstacle instead.</summary>
    public bool onlyDestroy;

    [NonSerialized] private List<Rigidbody> b_rbs = [];
    [NonSerialized] private bool _setUp;

    /// <summary>The breaking pieces' bodies in child order; empty before set-up.</summary>
    public IReadOnlyList<Rigidbody> BreakingBodies => b_rbs;

    /// <summary>
    /// Breaks the obstacle now: the breaking pieces show, each is pushed by <see cref="explodeForce"/> along the
    /// unit vector from <paramref name="hitPosition"/> to its position (no push for a piece at that very point),
    /// and the intact object is deactivated. A melt still waiting is dropped, so the melt pieces never appear.
    /// Breaking again shows the same pieces and pushes them again.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="breakingPieces"/> is not set.</exception>
    public void DestroyMesh(Vector3 hitPosition)
    {
        var pieces = breakingPieces ?? throw new InvalidOperationException($"MeshDestroy '{Name}' has no breaking pieces.");

        // A hit before the first frame still breaks properly.
        if (!_setUp)
        {
            SetUp();
        }

        // Deactivating this object below ends a pending melt too; stopping it first keeps "the break wins"
        // true whatever else brings this object back later.
        StopAllCoroutines();

        pieces.GameObject.SetActive(true);
        World.Sound.Play(Audio.SoundCues.Break);
        foreach (var body in b_rbs)
        {
            var away = body.Transform.Position - hitPosition;
            var direction = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
            body.AddForce(explodeForce * direction, ForceMode.Impulse);
        }

        GameObject.SetActive(false);
    }

    /// <summary>
    /// Melts the obstacle <see cref="MeltDelaySeconds"/> from now, or breaks it at once at
    /// <paramref name="hitPosition"/> when <see cref="onlyDestroy"/> is set. The melt ignores the hit position.
    /// </summary>
    public void MeltMesh(Vector3 hitPosition)
    {
        if (onlyDestroy)
        {
            DestroyMesh(hitPosition);
            return;
        }

        World.Sound.Play(Audio.SoundCues.Melt);
        StartCoroutine(MeltDelay());
    }

    protected override void Start()
    {
        if (!_setUp)
        {
            SetUp();
        }
    }

    /// <summary>The melt: after the wait, the melt pieces show and each sinks to the floor in 1 to 1.5 s; this object goes.</summary>
    private IEnumerator MeltDelay()
    {
        yield return MeltWait;

        var pieces = meltingPieces ?? throw new InvalidOperationException($"MeshDestroy '{Name}' has no melting pieces.");
        pieces.GameObject.SetActive(true);
        var children = pieces.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].TweenPositionY(MeltFloor, Random.Range(MinSinkSeconds, MaxSinkSeconds));
        }

        // Ends this routine too; the sinking tweens run on.
        GameObject.SetActive(false);
    }

    private void SetUp()
    {
        _setUp = true;
        b_rbs = [];
        if (breakingPieces is null)
        {
            return;
        }

        string? missing = null;
        foreach (var child in breakingPieces.Children)
        {
            if (child.GetComponent<Rigidbody>() is { } body)
            {
                b_rbs.Add(body);
            }
            else
            {
                missing = missing is null ? child.Name : $"{missing}, {child.Name}";
            }
        }

        // The other pieces still fly; the bare ones only appear.
        if (missing is not null)
        {
            throw new InvalidOperationException($"MeshDestroy '{Name}': breaking pieces without a rigid body: {missing}.");
        }
    }
}
