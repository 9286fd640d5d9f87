using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A character that runs on its animation until it is hit, then falls as loose physical parts pushed the way
/// of the blow. Before its first frame every rigid body on the object and its active descendants is made
/// kinematic, so the animation alone moves the character; <see cref="TurnRagdollOn"/> hands them to physics.
/// The object itself needs a collider (the whole-body one while animated) and an animator.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Each part's impulse is this many times the direction passed to <see cref="TurnRagdollOn"/>.</summary>
    public const float ImpulsePerUnit = 20f;

    private Rigidbody[] ragdollParts = [];
    private Animator? anim;
    private Collider? mainCollider;

    // Not copied: a copy finds its own parts before its first frame.
    [NonSerialized] private bool _setUp;
    [NonSerialized] private bool _loose;

    /// <summary>The parts, in hierarchy order (the object's own body first, if it has one); empty before set-up.</summary>
    public IReadOnlyList<Rigidbody> Parts => ragdollParts;

    /// <summary>The animator that moves the character while it is not a ragdoll.</summary>
    public Animator? Anim => anim;

    /// <summary>The whole-body collider while the character is animated.</summary>
    public Collider? MainCollider => mainCollider;

    /// <summary>True from the first <see cref="TurnRagdollOn"/> on; there is no way back.</summary>
    public bool IsRagdoll => _loose;

    /// <summary>
    /// Turns the character into loose parts: the whole-body collider and the animator go off, and each part,
    /// in order, turns dynamic and gets the impulse 20 × <paramref name="direction"/> (its velocity changes at
    /// once by that ÷ its mass). Gravity and the parts' own colliders are left as they are. Every further call
    /// adds the impulse again.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object has no collider or no animator of its own.</exception>
    public void TurnRagdollOn(Vector3 direction)
    {
        // A character hit before its first frame still falls from a proper set-up.
        if (!_setUp)
        {
            SetUp();
        }

        var body = mainCollider ?? throw new InvalidOperationException($"Ragdoll '{Name}' needs a collider on its own object.");
        var animator = anim ?? throw new InvalidOperationException($"Ragdoll '{Name}' needs an animator on its own object.");

        body.Enabled = false;
        animator.Enabled = false;
        var impulse = ImpulsePerUnit * direction;
        foreach (var part in ragdollParts)
        {
            part.IsKinematic = false;
            part.AddForce(impulse, ForceMode.Impulse);
        }

        _loose = true;
        ObstacleSlowZone.RecheckAbove(Transform);
    }

    // Hidden or gone, the figure no longer holds its obstacle's slow zone up.
    protected override void OnDisable() => ObstacleSlowZone.RecheckAbove(Transform);

    protected override void Start()
    {
        if (!_setUp)
        {
            SetUp();
        }
    }

    private void SetUp()
    {
        ragdollParts = GetComponentsInChildren<Rigidbody>();
        mainCollider = GetComponent<Collider>();
        foreach (var part in ragdollParts)
        {
            part.IsKinematic = true;
        }

        anim = GetComponent<Animator>();
        _setUp = true;
    }
}
