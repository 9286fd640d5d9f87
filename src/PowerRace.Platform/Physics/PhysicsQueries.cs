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
/// <remarks>
/// Nothing here may follow the order in which the tree hands over its leaves: that follows Jitter's box margins,
/// which are random in each process. Overlaps are sorted by join order; a cast that reaches several shapes at one
/// distance (one that starts inside several, above all) keeps the one that joined first.
/// </remarks>
internal sealed class PhysicsQueries
{
    // Jitter passes over a leaf whose box the cast enters beyond its bound, and a shape's exact test can land a
    // hair short of its box: the bound Jitter is given is widened by this much, and the cast's own applied here.
    private const float BoundSlack = 0.01f;

    private readonly DynamicTree.RayCastFilterPre _acceptProxy;
    private readonly DynamicTree.SweepCastFilterPre _acceptSweepProxy;
    private readonly DynamicTree.RayCastFilterPost _noteRayHit;
    private readonly DynamicTree.SweepCastFilterPost _noteSweepHit;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _overlapScratch = [];
    private int _queryMask = PhysicsWorld.AllLayers;
    private bool _queryTriggers;
    private int _queryStamp;

    // The cast under way: its bound and the nearest hit so far (see Nearer).
    private float _castBound;
    private JVector _castOrigin;
    private JVector _castDirection;
    private JVector _castReach;
    private IDynamicTreeProxy? _nearest;
    private float _nearestLambda;
    private JVector _nearestPoint;
    private JVector _nearestNormal;

    private readonly Jitter2.World _jitter;
    private readonly Action _syncTransforms;

    /// <param name="syncTransforms">Brings bodies and colliders in line with their transforms; run before every query.</param>
    public PhysicsQueries(Jitter2.World jitter, Action syncTransforms)
    {
        _jitter = jitter;
        _syncTransforms = syncTransforms;
        _acceptProxy = AcceptProxy;
        _acceptSweepProxy = AcceptSweepProxy;
        _noteRayHit = NoteRayHit;
        _noteSweepHit = NoteSweepHit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        if (!BeginCast(origin, direction, maxDistance, layerMask, includeTriggers, out var dir))
        {
            hit = default;
            return false;
        }

        var tree = _jitter.DynamicTree;
        _ = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJitter(), dir.ToJitter(), _acceptProxy, _noteRayHit, out _, out _, out _)
            : tree.RayCast(origin.ToJitter(), dir.ToJitter(), WidenedBound(maxDistance), _acceptProxy, _noteRayHit, out _, out _, out _);
        return TakeNearest(origin, dir, swept: false, out hit);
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
        AimSweep(position, sweep, new JVector(radius));
        _ = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, position, sweep, _acceptSweepProxy, _noteSweepHit, out _, out _, out _, out _, out _)
            : tree.SweepCastSphere(radius, position, sweep, WidenedBound(maxDistance), _acceptSweepProxy, _noteSweepHit, out _, out _, out _, out _, out _);
        return TakeNearest(origin, dir, swept: true, out hit);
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
        var normalized = Quaternion.Normalize(orientation);
        var turn = normalized.ToJitter();
        var position = center.ToJitter();
        var sweep = dir.ToJitter();
        AimSweep(position, sweep, TurnedReach(halfExtents, normalized));
        _ = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastBox(half, turn, position, sweep, _acceptSweepProxy, _noteSweepHit, out _, out _, out _, out _, out _)
            : tree.SweepCastBox(half, turn, position, sweep, WidenedBound(maxDistance), _acceptSweepProxy, _noteSweepHit, out _, out _, out _, out _, out _);
        return TakeNearest(center, dir, swept: true, out hit);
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
        _castBound = maxDistance;
        _nearest = null;
        _syncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        return true;
    }

    private static float WidenedBound(float maxDistance) => maxDistance + BoundSlack + (maxDistance * 1e-4f);

    /// <summary>The cast's hit from the nearest shape it was told of, if any; the cast is over.</summary>
    private bool TakeNearest(Vector3 origin, Vector3 dir, bool swept, out RaycastHit hit)
    {
        var nearest = _nearest;
        _nearest = null;
        if (nearest is not IColliderShape shape)
        {
            hit = default;
            return false;
        }

        var lambda = _nearestLambda;
        var normal = _nearestNormal.ToNumerics();

        // Jitter's sweep gives the point reached and a normal from the cast shape into the one it reached;
        // its ray gives the surface normal and the distance alone.
        hit = swept
            ? MakeHit(shape.Owner, origin, dir, _nearestPoint.ToNumerics(), -normal, lambda)
            : MakeHit(shape.Owner, origin, dir, origin + (dir * lambda), normal, lambda);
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

    // Jitter keeps the first or the last of equally near hits, whichever its tree's layout visits so, and the
    // layout follows its box margins, which are random in each process. So every hit within the bound is noted here
    // and turned away, and the cast keeps the nearest, ties going to the shape that joined first.
    private bool NoteRayHit(DynamicTree.RayCastResult result)
    {
        Note(result.Entity, result.Lambda, default, result.Normal);
        return false;
    }

    private bool NoteSweepHit(DynamicTree.SweepCastResult result)
    {
        Note(result.Entity, result.Lambda, result.PointB, result.Normal);
        return false;
    }

    private void Note(IDynamicTreeProxy? proxy, float lambda, in JVector point, in JVector normal)
    {
        if (proxy is not null && lambda <= _castBound && Nearer(proxy, lambda))
        {
            (_nearest, _nearestLambda, _nearestPoint, _nearestNormal) = (proxy, lambda, point, normal);
        }
    }

    /// <summary>Whether a hit at <paramref name="lambda"/> beats the nearest so far: closer, or as close and earlier.</summary>
    private bool Nearer(IDynamicTreeProxy proxy, float lambda)
    {
        if (_nearest is null || lambda < _nearestLambda)
        {
            return true;
        }

        return lambda == _nearestLambda && Earlier(proxy, _nearest);
    }

    /// <summary>Join order: the collider's, then the shape's within it (a mesh's triangles); the same in every run.</summary>
    private static bool Earlier(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not IColliderShape ownedA || b is not IColliderShape ownedB || a is not Shape shapeA || b is not Shape shapeB)
        {
            return false;
        }

        var idA = ownedA.Owner._physicsId;
        var idB = ownedB.Owner._physicsId;
        return idA != idB ? idA < idB : shapeA.ShapeId < shapeB.ShapeId;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Owner);

    private void AimSweep(in JVector origin, in JVector direction, in JVector reach)
    {
        _castOrigin = origin;
        _castDirection = direction;

        // Widened so that a shape's exact test landing a hair short of its box is still tried.
        _castReach = reach + new JVector(BoundSlack);
    }

    /// <summary>How far a box of <paramref name="halfExtents"/> turned by <paramref name="turn"/> reaches along each world axis.</summary>
    private static JVector TurnedReach(Vector3 halfExtents, Quaternion turn)
    {
        var m = Matrix4x4.CreateFromQuaternion(turn);
        return new JVector(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
    }

    /// <summary>
    /// A shape is swept only if the cast's box, moving along the cast, enters the shape's own box no farther than the
    /// nearest hit so far (or the cast's bound): the exact sweep is the costly part, and every shape within the bound
    /// reaches it otherwise, since hits are noted and turned away (see <see cref="NoteSweepHit"/>). A shape skipped
    /// so could only have hit farther than the nearest, never as near, so the hit is the same in any visiting order.
    /// </summary>
    private bool AcceptSweepProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || !Accepts(shape.Owner))
        {
            return false;
        }

        var box = proxy.WorldBoundingBox;
        var reached = new JBoundingBox(box.Min - _castReach, box.Max + _castReach);
        if (!reached.RayIntersect(_castOrigin, _castDirection, out var enter))
        {
            return false;
        }

        var limit = _nearest is null ? _castBound : _nearestLambda;
        return enter <= limit + (limit * 1e-4f);
    }

    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);
}
