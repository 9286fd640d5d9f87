using System.Numerics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// What one side of a new contact learns about the other side. The physics world fills the same record for
/// every contact it reports, so a handler reads it during its call; one that wants to keep it keeps the values.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body when the contact began, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>A world point where the two touched.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The other body's velocity as seen from this one (other minus this), as they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal Collision Fill(Collider collider, Rigidbody? rigidbody, Vector3 point, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        Point = point;
        RelativeVelocity = relativeVelocity;
        return this;
    }
}
