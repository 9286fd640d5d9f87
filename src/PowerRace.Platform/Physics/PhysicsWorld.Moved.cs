namespace PowerRace.Platform.Physics;

/// <summary>
/// What moved since the last sync: transforms that carry a body or collider tell the physics world when their
/// pose changes (a parent's move reaches its children the same way), so a sync visits only those, plus the
/// kinematic bodies still coasting to rest. The visits keep the order of the full lists, so a sync of what
/// moved does exactly what a walk over everything would.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Transform> _moved = [];
    private readonly List<Rigidbody> _unsettled = [];
    private readonly List<int> _bodyVisits = [];
    private readonly List<int> _colliderVisits = [];
    private readonly List<int> _awakeVisits = new(256);
    private readonly List<Rigidbody> _forcesQueued = new(64);
    private readonly List<int> _forceVisits = new(64);

    /// <summary>A transform with a body or collider on it has a new pose (or scale, or parent).</summary>
    internal void NoteMoved(Transform t) => _moved.Add(t);

    /// <summary>A body or collider now rides on <paramref name="t"/>: its moves are heard from now on.</summary>
    internal static void Watch(Transform t)
    {
        t._physicsUsers++;

        // A transform that is stale when watching starts would not speak up at its next move.
        t.GetWorld(out _, out _, out _);
    }

    internal static void Unwatch(Transform t) => t._physicsUsers--;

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
    }

    private void ForgetMoved()
    {
        foreach (var t in _moved)
        {
            t._physicsQueued = false;

            // Fresh again, so its next move marks it (and tells us) anew.
            t.GetWorld(out _, out _, out _);
        }

        _moved.Clear();
    }

    /// <summary>Visits, in list order, the bodies and colliders on moved transforms and, for a step, the unsettled kinematic bodies.</summary>
    private void SyncMoved(bool forStep, float timeToTarget)
    {
        _bodyVisits.Clear();
        _colliderVisits.Clear();
        foreach (var t in _moved)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Rigidbody { _body: not null } rb:
                        _bodyVisits.Add(rb._syncIndex);
                        break;
                    case Collider { _registered: true } c:
                        _colliderVisits.Add(c._syncIndex);
                        break;
                }
            }
        }

        if (forStep)
        {
            foreach (var rb in _unsettled)
            {
                rb._unsettled = false;
                _bodyVisits.Add(rb._syncIndex);
            }

            _unsettled.Clear();
        }

        ForgetMoved();
        _bodyVisits.Sort();
        _colliderVisits.Sort();
        var last = -1;
        foreach (var index in _bodyVisits)
        {
            if (index == last)
            {
                continue;
            }

            last = index;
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

        last = -1;
        foreach (var index in _colliderVisits)
        {
            if (index != last)
            {
                last = index;
                SyncCollider(_colliders[index]);
            }
        }
    }
}
