namespace PowerRace.Platform.Physics;

/// <summary>
/// What moved since the last sync: transforms that carry a body or collider tell the physics world when their
/// pose changes (a parent's move reaches its children the same way), so a sync visits only those, plus the
/// kinematic bodies still coasting to rest. The visits keep the order of the full lists, so a sync of what
/// moved does exactly what a walk over everything would.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Each moved transform with the first of its riders, looked up once when it moves.
    private readonly List<(Transform Transform, Component? Rider)> _moved = [];
    private readonly List<Rigidbody> _unsettled = [];
    // The first body or collider riding on each watched transform; the rest follow through their own next-rider links,
    // so a sync of what moved goes straight to them instead of looking through the object's components.
    private readonly Dictionary<Transform, Component> _riders = new(ReferenceEqualityComparer.Instance);
    private readonly VisitSet _bodyVisits = new();
    private readonly VisitSet _colliderVisits = new();
    private readonly List<Rigidbody> _forcesQueued = new(64);

    /// <summary>A transform with a body or collider on it has a new pose (or scale, or parent).</summary>
    internal void NoteMoved(Transform t) => _moved.Add((t, _riders.GetValueOrDefault(t)));

    /// <summary>A body or collider now rides on its transform: its moves are heard from now on.</summary>
    private void Watch(Component rider)
    {
        var t = rider.Transform;
        t._physicsUsers++;

        // A transform that is stale when watching starts would not speak up at its next move.
        t.GetWorld(out _, out _, out _);
        SetNextRider(rider, _riders.GetValueOrDefault(t));
        _riders[t] = rider;
    }

    /// <summary>The body or collider no longer rides on its transform; a transform left with none drops out of the table.</summary>
    private void Unwatch(Component rider)
    {
        var t = rider.Transform;
        t._physicsUsers--;
        if (!_riders.TryGetValue(t, out var first))
        {
            return;
        }

        var next = NextRider(rider);
        SetNextRider(rider, null);
        if (first == rider)
        {
            if (next is null)
            {
                _riders.Remove(t);
            }
            else
            {
                _riders[t] = next;
            }

            return;
        }

        for (var r = first; r is not null; r = NextRider(r))
        {
            if (NextRider(r) == rider)
            {
                SetNextRider(r, next);
                return;
            }
        }
    }

    private static Component? NextRider(Component rider) => rider switch
    {
        Rigidbody rb => rb._nextRider,
        Collider c => c._nextRider,
        _ => null,
    };

    private static void SetNextRider(Component rider, Component? next)
    {
        switch (rider)
        {
            case Rigidbody rb:
                rb._nextRider = next;
                break;
            case Collider c:
                c._nextRider = next;
                break;
        }
    }

    /// <summary>Whether a step's sync would have to visit this kinematic body even if its transform stays put.</summary>
    private static bool IsUnsettled(Rigidbody rb)
    {
        var body = rb._body!;
        return rb._queryTeleported || rb._restingVersion != rb.Transform.Version ||
               body.Velocity != Jitter2.LinearMath.JVector.Zero || body.AngularVelocity != Jitter2.LinearMath.JVector.Zero;
    }

    private void KeepIfUnsettled(Rigidbody rb)
    {
        if (rb.IsKinematic && !rb._unsettled && IsUnsettled(rb))
        {
            rb._unsettled = true;
            _unsettled.Add(rb);
        }
    }

    /// <summary>Everything in the lists was just visited: the moved list and the unsettled list start over from it.</summary>
    private void AfterFullSync()
    {
        ForgetMoved();
        foreach (var rb in _unsettled)
        {
            rb._unsettled = false;
        }

        _unsettled.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb._syncIndex = i;
            KeepIfUnsettled(rb);
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i]._syncIndex = i;
        }

        _bodyVisits.Fit(_bodies.Count);
        _colliderVisits.Fit(_colliders.Count);
    }

    private void ForgetMoved()
    {
        foreach (var (t, _) in _moved)
        {
            MakeFresh(t);
        }

        _moved.Clear();
    }

    // Fresh again, so its next move marks it (and tells us) anew.
    private static void MakeFresh(Transform t)
    {
        t._physicsQueued = false;
        t.GetWorld(out _, out _, out _);
    }

    /// <summary>Visits, in list order, the bodies and colliders on moved transforms and, for a step, the unsettled kinematic bodies.</summary>
    private void SyncMoved(bool forStep, float timeToTarget)
    {
        // One pass over what moved: each transform is made fresh again (so its next move tells us anew) as its riders are noted.
        foreach (var (t, first) in _moved)
        {
            // Riders that came or went since it moved are a structure change, which syncs everything instead.
            for (var rider = first; rider is not null; rider = NextRider(rider))
            {
                if (rider is Rigidbody rb)
                {
                    _bodyVisits.Add(rb._syncIndex);
                }
                else
                {
                    _colliderVisits.Add(((Collider)rider)._syncIndex);
                }
            }

            MakeFresh(t);
        }

        _moved.Clear();
        if (forStep)
        {
            foreach (var rb in _unsettled)
            {
                rb._unsettled = false;
                _bodyVisits.Add(rb._syncIndex);
            }

            _unsettled.Clear();
        }

        for (var index = _bodyVisits.TakeNext(); index >= 0; index = _bodyVisits.TakeNext())
        {
            var rb = _bodies[index];
            if (rb.IsKinematic)
            {
                SyncKinematic(rb, forStep, timeToTarget);
                KeepIfUnsettled(rb);
            }
            else
            {
                SyncDynamic(rb);
            }
        }

        for (var index = _colliderVisits.TakeNext(); index >= 0; index = _colliderVisits.TakeNext())
        {
            // The walk over everything handles meshes edited in place, so none is outdated here.
            SyncCollider(_colliders[index], meshesOutdated: false);
        }
    }
}
