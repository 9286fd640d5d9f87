using System.Numerics;

namespace PowerRace.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that a ray from <paramref name="origin"/> reaches
    /// within <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="includeTriggers"/>.
    /// A ray that starts inside a collider hits it at distance 0, at the origin, with the normal facing back.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; like <see cref="Raycast"/> otherwise.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Sweeps an axis-aligned box (no rotation); see the full overload.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        _queries.BoxCast(center, halfExtents, direction, out hit);

    /// <summary>Sweeps a box of <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>, from <paramref name="center"/>; like <see cref="Raycast"/> otherwise.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        _queries.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/> that
    /// overlap the sphere, in the order they joined the physics (the same in every run), and returns how many.
    /// Allocates nothing once the list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false) =>
        _queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>The colliders overlapping the sphere, as a new array; see the list overload to avoid the allocation.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        _queries.OverlapSphere(center, radius, layerMask, includeTriggers);
}
