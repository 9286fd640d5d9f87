using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Overlapping trigger pairs: the ones the filter saw this step, and the ones known after the last step.
    private Dictionary<long, ColliderPair> _triggersNow = [];
    private Dictionary<long, ColliderPair> _triggersBefore = [];

    // Collider pairs in contact after this step and after the last one.
    private Dictionary<long, ColliderPair> _contactsNow = [];
    private Dictionary<long, ColliderPair> _contactsBefore = [];

    // How contacts that began during this step met: where, and the two bodies' velocities then.
    private readonly Dictionary<long, ContactStart> _contactStarts = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<PhysicsEvent> _pendingExits = [];
    private readonly List<long> _scratchKeys = [];
    private readonly List<(ulong, ulong)> _staleArbiters = [];
    private readonly Action<Component> _sendTriggerEnter;
    private readonly Action<Component> _sendTriggerExit;
    private readonly Action<Component> _sendCollision;
    private Collider? _deliveryOther;
    private Collision? _deliveryCollision;

    private enum EventKind
    {
        TriggerExit,
        TriggerEnter,
        CollisionEnter,
    }

    /// <summary>
    /// Jitter's broad phase asks about every pair of shapes whose boxes overlap. Ignored layers never meet;
    /// a pair with a trigger is tested for overlap here and never collides; contacts need a dynamic body.
    /// </summary>
    internal bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB ||
            proxyA is not IColliderShape ownedA || proxyB is not IColliderShape ownedB)
        {
            return true;
        }

        var a = ownedA.Owner;
        var b = ownedB.Owner;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
        {
            DropContact(shapeA, shapeB);
            return false;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            DropContact(shapeA, shapeB);
            if (bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static)
            {
                var key = ColliderPair.KeyOf(a, b);
                if (!_triggersNow.ContainsKey(key) &&
                    NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                {
                    _triggersNow.Add(key, ColliderPair.Of(a, b));
                }
            }

            return false;
        }

        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// A pair the filter now turns away may still hold an arbiter from before (a layer or trigger change):
    /// Jitter keeps resting contacts alive on their own, so the arbiter is removed after the step.
    /// </summary>
    private void DropContact(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var ids = shapeA.ShapeId < shapeB.ShapeId ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
        if (_jitter.GetArbiter(ids.Item1, ids.Item2, out _))
        {
            _staleArbiters.Add(ids);
        }
    }

    private void RemoveStaleArbiters()
    {
        // Looked up again: the step may have ended (and recycled) the arbiter already.
        foreach (var (id1, id2) in _staleArbiters)
        {
            if (_jitter.GetArbiter(id1, id2, out var arbiter))
            {
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                _jitter.Remove(arbiter);
                Wake(body1);
                Wake(body2);
            }
        }

        _staleArbiters.Clear();

        static void Wake(RigidBody body)
        {
            if (body.MotionType != MotionType.Static)
            {
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether a trigger pair still counts, judged from scratch (Jitter skips pairs of two sleeping bodies).</summary>
    private bool TriggerPairHolds(ColliderPair pair)
    {
        var (a, b) = pair;
        if (!a._registered || !b._registered || a._body is null || b._body is null ||
            !(a.IsTrigger || b.IsTrigger) || (a._attached is null && b._attached is null) ||
            !LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
        {
            return false;
        }

        var bodyA = a._body;
        var bodyB = b._body;
        foreach (var shapeA in a._shapes)
        {
            foreach (var shapeB in b._shapes)
            {
                if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void CollectTriggerEvents()
    {
        foreach (var (key, pair) in _triggersBefore)
        {
            if (_triggersNow.ContainsKey(key))
            {
                continue;
            }

            if (TriggerPairHolds(pair))
            {
                _triggersNow.Add(key, pair);
            }
            else
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair, default));
            }
        }

        foreach (var (key, pair) in _triggersNow)
        {
            if (!_triggersBefore.ContainsKey(key))
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair, default));
            }
        }

        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
    }

    /// <summary>Jitter raises this on both bodies during the step, before the solver runs: note how the two met.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
        {
            return;
        }

        var pair = ColliderPair.Of(c1, c2);
        var key = pair.Key;
        if (_contactStarts.ContainsKey(key))
        {
            return;
        }

        _contactStarts.Add(key, new ContactStart(pair, ContactPoint(arbiter), VelocityOf(pair.A), VelocityOf(pair.B)));
    }

    private void CollectContactEvents()
    {
        foreach (var rb in _bodies)
        {
            foreach (var arbiter in rb._body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (_shapeOwners.TryGetValue(data.Key.Key1, out var c1) && _shapeOwners.TryGetValue(data.Key.Key2, out var c2))
                {
                    var pair = ColliderPair.Of(c1, c2);
                    _contactsNow.TryAdd(pair.Key, pair);
                }
            }
        }

        foreach (var (key, pair) in _contactsNow)
        {
            if (!_contactsBefore.ContainsKey(key))
            {
                _events.Add(_contactStarts.TryGetValue(key, out var start)
                    ? new PhysicsEvent(EventKind.CollisionEnter, pair, start)
                    : new PhysicsEvent(EventKind.CollisionEnter, pair, new ContactStart(pair, Midpoint(pair), VelocityOf(pair.A), VelocityOf(pair.B))));
            }
        }

        // A contact that began and broke within the step still began.
        foreach (var (key, start) in _contactStarts)
        {
            if (!_contactsBefore.ContainsKey(key) && !_contactsNow.ContainsKey(key))
            {
                _events.Add(new PhysicsEvent(EventKind.CollisionEnter, start.Pair, start));
            }
        }

        _contactStarts.Clear();
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        _contactsNow.Clear();
    }

    /// <summary>A collider going away: its trigger overlaps end (their exits are owed), its contacts are forgotten.</summary>
    private void ForgetPairs(Collider c)
    {
        RemovePairsOf(c, _triggersBefore, _pendingExits);
        RemovePairsOf(c, _contactsBefore, null);
    }

    private void RemovePairsOf(Collider c, Dictionary<long, ColliderPair> pairs, List<PhysicsEvent>? exits)
    {
        if (pairs.Count == 0)
        {
            return;
        }

        _scratchKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == c || pair.B == c)
            {
                _scratchKeys.Add(key);
                exits?.Add(new PhysicsEvent(EventKind.TriggerExit, pair, default));
            }
        }

        foreach (var key in _scratchKeys)
        {
            pairs.Remove(key);
        }

        _scratchKeys.Clear();
    }

    private void DeliverPendingExits()
    {
        if (_pendingExits.Count == 0)
        {
            return;
        }

        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        DeliverEvents();
    }

    /// <summary>Runs the collected handlers in a stable order: exits, then entries, then contacts, each by pair.</summary>
    private void DeliverEvents()
    {
        if (_events.Count == 0)
        {
            return;
        }

        SortEvents(_events);
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            _events.Clear();
            _deliveryOther = null;
            _deliveryCollision = null;
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        var (a, b) = e.Pair;
        if (e.Kind == EventKind.TriggerExit)
        {
            // Exits owed by a collider that went away still reach whichever side is there to hear them.
            SendTrigger(a, e.BodyA, b, _sendTriggerExit);
            SendTrigger(b, e.BodyB, a, _sendTriggerExit);
            return;
        }

        // Both sides or neither: a handler that disabled a collider earlier in this batch drops its later events.
        if (!a._registered || !b._registered)
        {
            return;
        }

        if (e.Kind == EventKind.TriggerEnter)
        {
            SendTrigger(a, e.BodyA, b, _sendTriggerEnter);
            SendTrigger(b, e.BodyB, a, _sendTriggerEnter);
            return;
        }

        var start = e.Start;
        SendCollision(a, e.BodyA, new Collision(b, e.BodyB, start.Point, start.VelocityB - start.VelocityA));
        SendCollision(b, e.BodyB, new Collision(a, e.BodyA, start.Point, start.VelocityA - start.VelocityB));
    }

    private void SendTrigger(Collider to, Rigidbody? rb, Collider other, Action<Component> send)
    {
        _deliveryOther = other;
        SendToObject(to.GameObject, send);
        if (rb is not null && rb.GameObject != to.GameObject)
        {
            SendToObject(rb.GameObject, send);
        }
    }

    private void SendCollision(Collider to, Rigidbody? rb, Collision collision)
    {
        _deliveryCollision = collision;
        SendToObject(to.GameObject, _sendCollision);
        if (rb is not null && rb.GameObject != to.GameObject)
        {
            SendToObject(rb.GameObject, _sendCollision);
        }
    }

    private void SendToObject(GameObject go, Action<Component> send)
    {
        if (go._destroyed || !go._activeInHierarchy)
        {
            return;
        }

        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c._destroyed || !c._awoken)
            {
                continue;
            }

            _world.Guard(c, send);
        }
    }

    private static void SortEvents(List<PhysicsEvent> events)
    {
        // Insertion sort: a step has few events, and this allocates nothing.
        for (var i = 1; i < events.Count; i++)
        {
            var item = events[i];
            var j = i - 1;
            while (j >= 0 && Compare(events[j], item) > 0)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = item;
        }

        static int Compare(in PhysicsEvent x, in PhysicsEvent y)
        {
            var kind = x.Kind.CompareTo(y.Kind);
            return kind != 0 ? kind : x.Pair.Key.CompareTo(y.Pair.Key);
        }
    }

    private static Vector3 VelocityOf(Collider c) =>
        c._body is { } body && body.MotionType != MotionType.Static ? body.Velocity.ToNumerics() : Vector3.Zero;

    private static Vector3 ContactPoint(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var origin = arbiter.Body1.Position.ToNumerics();
        var sum = Vector3.Zero;
        var count = 0;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            sum += data.Contact0.RelativePosition1.ToNumerics();
            count++;
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            sum += data.Contact1.RelativePosition1.ToNumerics();
            count++;
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            sum += data.Contact2.RelativePosition1.ToNumerics();
            count++;
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            sum += data.Contact3.RelativePosition1.ToNumerics();
            count++;
        }

        return count == 0 ? (origin + arbiter.Body2.Position.ToNumerics()) / 2f : origin + (sum / count);
    }

    private static Vector3 Midpoint(ColliderPair pair) =>
        ((pair.A._body?.Position.ToNumerics() ?? pair.A.Transform.Position) + (pair.B._body?.Position.ToNumerics() ?? pair.B.Transform.Position)) / 2f;

    private readonly record struct ContactStart(ColliderPair Pair, Vector3 Point, Vector3 VelocityA, Vector3 VelocityB);

    /// <summary>One event to deliver; the rigid bodies are the ones the colliders had when it arose.</summary>
    private readonly record struct PhysicsEvent(EventKind Kind, ColliderPair Pair, ContactStart Start, Rigidbody? BodyA, Rigidbody? BodyB)
    {
        public PhysicsEvent(EventKind kind, ColliderPair pair, ContactStart start)
            : this(kind, pair, start, pair.A._attached, pair.B._attached)
        {
        }
    }
}
