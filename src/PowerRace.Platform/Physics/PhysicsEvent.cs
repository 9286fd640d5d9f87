using System.Numerics;

namespace PowerRace.Platform.Physics;

/// <summary>The kinds of physics event, in the order a step delivers them.</summary>
internal enum PhysicsEventKind
{
    TriggerExit,
    TriggerEnter,
    CollisionEnter,
}

/// <summary>
/// How a contact began: where, and the two bodies' velocities then. <see cref="Shapes"/> names the pair of
/// shapes it was seen on, so that of several (a mesh's triangles) the same one is kept in every run.
/// </summary>
internal readonly record struct ContactStart(ColliderPair Pair, Vector3 Point, Vector3 VelocityA, Vector3 VelocityB, UInt128 Shapes = default);

/// <summary>One event to deliver; the rigid bodies are the ones the colliders had when it arose.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, ColliderPair Pair, ContactStart Start, Rigidbody? BodyA, Rigidbody? BodyB)
{
    public PhysicsEvent(PhysicsEventKind kind, ColliderPair pair, ContactStart start)
        : this(kind, pair, start, pair.A._attached, pair.B._attached)
    {
    }
}
