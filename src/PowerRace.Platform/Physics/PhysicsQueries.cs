using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Ray, sphere and box casts and sphere overlaps against Jitter's tree, filtered by a layer mask and the
/// trigger flag. Each one brings the physics in line with the transforms first; none allocates once its
/// lists have grown.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly DynamicTree.RayCastFilterPre _acceptProxy;
    private readonly DynamicTree.SweepCastFilterPre _acceptSweepProxy;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _overlapScratch = [];
    private int _queryMask = PhysicsWorld.AllLayers;
    private bool _queryTriggers;
    private int _queryStamp;

    private readonly Jitter2.World _jitter;
    private readonly Action _syncTransforms;

    /// <param name="syncTransforms">Brings bodies and colliders in line with their transforms; run before every query.</param>
    public PhysicsQueries(Jitter2.World jitter, Action syncTransforms)
    {
        _jitter = jitter;
        _syncTransforms = syncTransforms;
        _acceptProxy = AcceptProxy;
        _acceptSweepProxy = AcceptProxy;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, includeTriggers, out var dir))
        {
            return false;
        }

        var tree = _jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJitter(), dir.ToJitter(), _acceptProxy, null, out proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, _acceptProxy, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = MakeHit(shape.Owner, origin, dir, origin + (dir * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!(radius > 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive, finite radius.");
        }

        if (!BeginCast(origin, direction, maxDistance, layerMask, includeTriggers, out var dir))
        {
            return false;
        }

        var tree = _jitter.DynamicTree;
        var position = origin.ToJitter();
        var sweep = dir.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector pointB;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, position, sweep, _acceptSweepProxy, null, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, position, sweep, maxDistance, _acceptSweepProxy, null, out proxy, out _, out pointB, out normal, out lambda);
        return FinishSweep(found, proxy, origin, dir, pointB, normal, lambda, out hit);
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity, float.PositiveInfinity, PhysicsWorld.AllLayers, false);

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!JitterMath.IsFinite(halfExtents) || halfExtents.X <= 0f || halfExtents.Y <= 0f || halfExtents.Z <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "A box cast needs positive, finite half extents.");
        }

        if (!BeginCast(center, direction, maxDistance, layerMask, includeTriggers, out var dir))
        {
            return false;
        }

        var tree = _jitter.DynamicTree;
        var half = halfExtents.ToJitter();
        var turn = Quaternion.Normalize(orientation).ToJitter();
        var position = center.ToJitter();
        var sweep = dir.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector pointB;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastBox(half, turn, position, sweep, _acceptSweepProxy, null, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastBox(half, turn, position, sweep, maxDistance, _acceptSweepProxy, null, out proxy, out _, out pointB, out normal, out lambda);
        return FinishSweep(found, proxy, center, dir, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/> that
    /// overlap the sphere, in the order they joined the physics (the same in every run), and returns how many. Allocates nothing once
    /// the list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!JitterMath.IsFinite(center))
        {
            throw new ArgumentOutOfRangeException(nameof(center), center, "A query point must be finite.");
        }

        if (!(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap radius must be finite and not negative.");
        }

        _syncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var stamp = ++_queryStamp;
        var c = center.ToJitter();
        var reach = new JVector(radius);
        var box = new JBoundingBox(c - reach, c + reach);
        _candidates.Clear();
        var sink = new ProxyListSink(_candidates);
        _jitter.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius > 0f ? radius : 1f);
        var point = SupportPrimitives.CreatePoint();
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned)
            {
                continue;
            }

            var collider = owned.Owner;
            if (collider._queryStamp == stamp || !Accepts(collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            var relative = body.Position - c;
            var overlaps = radius > 0f
                ? NarrowPhase.Overlap(sphere, shape, body.Orientation, relative)
                : NarrowPhase.Overlap(point, shape, body.Orientation, relative);
            if (overlaps)
            {
                collider._queryStamp = stamp;
                results.Add(collider);
            }
        }

        _candidates.Clear();
        SortByArrival(results);
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, includeTriggers);
        Collider[] found = [.. _overlapScratch];
        _overlapScratch.Clear();
        return found;
    }

    /// <summary>
    /// The tree hands its leaves over in an order that follows Jitter's box margins, which are random in each
    /// process; the order the colliders joined the physics is the same in every run.
    /// </summary>
    private static void SortByArrival(List<Collider> found)
    {
        // Insertion sort: a query finds a handful, and this allocates nothing.
        for (var i = 1; i < found.Count; i++)
        {
            var item = found[i];
            var j = i - 1;
            while (j >= 0 && found[j]._physicsId > item._physicsId)
            {
                found[j + 1] = found[j];
                j--;
            }

            found[j + 1] = item;
        }
    }

    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out Vector3 dir)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), "A cast's origin and direction must be finite.");
        }

        dir = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f))
        {
            return false;
        }

        dir = direction / length;
        _syncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        return true;
    }

    private static bool FinishSweep(bool found, IDynamicTreeProxy? proxy, Vector3 origin, Vector3 dir, in JVector pointB, in JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        // Jitter's sweep normal points from the cast shape into the one it reached; a surface normal faces back.
        hit = MakeHit(shape.Owner, origin, dir, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        if (distance <= 0f || normal.LengthSquared() < 1e-12f)
        {
            // Started inside: Jitter gives distance 0 and no normal.
            return new RaycastHit(collider, origin, -dir, 0f);
        }

        return new RaycastHit(collider, point, Vector3.Normalize(normal), distance);
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Owner);

    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);
}
