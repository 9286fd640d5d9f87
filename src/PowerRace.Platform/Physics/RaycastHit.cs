using System.Numerics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// The first thing a ray, sphere or box cast reached. A cast that starts inside a collider reports it at
/// distance 0, at the cast's origin, with the normal facing back along the cast.
/// </summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider => _collider ?? throw new InvalidOperationException("The cast hit nothing.");

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The world point reached on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal there, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the cast travelled before it touched.</summary>
    public float Distance { get; }
}
