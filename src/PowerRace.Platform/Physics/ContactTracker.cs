using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Which collider pairs overlap (triggers) or touch (contacts), step by step, and the events that follow from
/// the difference. Jitter has no triggers: the broad-phase filter tests trigger pairs for overlap and turns them
/// away. Events come out in any order; <see cref="ContactDelivery"/> puts them in a stable one.
/// </summary>
internal sealed partial class ContactTracker
{
    private readonly Jitter2.World _jitter;
    private readonly LayerMatrix _layers;
    private readonly Dictionary<ulong, Collider> _shapeOwners;

    // Room for a level's worth of pairs from the start, so the first busy steps of a race do not grow the tables.
    // (Their order is the order of insertion whatever their size.)
    private const int PairRoom = 256;

    // Overlapping trigger pairs: the ones the filter saw this step, and the ones known after the last step.
    private Dictionary<long, ColliderPair> _triggersNow = new(PairRoom);
    private Dictionary<long, ColliderPair> _triggersBefore = new(PairRoom);

    // Collider pairs in contact as of the last step, and the ones a step's walk finds.
    private Dictionary<long, ColliderPair> _contactsNow = new(PairRoom);
    private Dictionary<long, ColliderPair> _contacts = new(PairRoom);

    // How contacts that began during this step met.
    private readonly Dictionary<long, ContactStart> _contactStarts = new(PairRoom);
    private readonly List<PhysicsEvent> _pendingExits = [];
    private readonly List<long> _scratchKeys = [];
    private readonly List<(ulong, ulong)> _staleArbiters = [];
    private readonly OverlapMemo _overlaps = new();

    /// <param name="shapeOwners">The collider of each shape in Jitter, by shape id; kept up to date by the caller.</param>
    public ContactTracker(Jitter2.World jitter, LayerMatrix layers, Dictionary<ulong, Collider> shapeOwners)
    {
        _jitter = jitter;
        _layers = layers;
        _shapeOwners = shapeOwners;
        BeginCollide = OnBeginCollide;
        EndCollide = OnEndCollide;
    }

    /// <summary>The handler for each body's <c>BeginCollide</c>.</summary>
    public Action<Arbiter> BeginCollide { get; }

    /// <summary>The handler for each body's <c>EndCollide</c>.</summary>
    public Action<Arbiter> EndCollide { get; }

    /// <summary>Exits owed by colliders that went away since the last step.</summary>
    public bool HasPendingExits => _pendingExits.Count > 0;

    /// <summary>
    /// Jitter's broad phase asks about every pair of shapes whose boxes overlap. Ignored layers never meet;
    /// a pair with a trigger is tested for overlap here and never collides; contacts need a dynamic body.
    /// </summary>
    public bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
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
        if (!_layers.Collide(a.GameObject.Layer, b.GameObject.Layer))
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
                if (!_triggersNow.ContainsKey(key) && _overlaps.Overlaps(shapeA, shapeB))
                {
                    _triggersNow.Add(key, ColliderPair.Of(a, b));
                }
            }

            return false;
        }

        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    /// <summary>Before Jitter steps: the filter starts this step's trigger overlaps afresh.</summary>
    public void BeginStep() => _triggersNow.Clear();

    /// <summary>Right after Jitter's step: contacts the filter turned away are taken out, waking their bodies.</summary>
    public void RemoveStaleArbiters()
    {
        // Looked up again: the step may have ended (and recycled) the arbiter already.
        foreach (var (id1, id2) in _staleArbiters)
        {
            RemoveArbiter(id1, id2);
        }

        _staleArbiters.Clear();
    }

    /// <summary>Ends the contact between two shapes (lower id first), if there is one, waking both bodies.</summary>
    public void RemoveArbiter(ulong id1, ulong id2)
    {
        if (_jitter.GetArbiter(id1, id2, out var arbiter))
        {
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            Ended(arbiter);
            _jitter.Remove(arbiter);
            Wake(body1);
            Wake(body2);
        }

        static void Wake(RigidBody body)
        {
            if (body.MotionType != MotionType.Static)
            {
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// The step's trigger exits and entries and its new contacts, added to <paramref name="events"/>. Contacts are
    /// looked for on every body after <paramref name="structureChanged"/> (bodies or shapes came or went, which ends
    /// arbiters without telling), otherwise only on the bodies whose arbiters began or ended.
    /// </summary>
    public void CollectEvents(List<Rigidbody> bodies, List<PhysicsEvent> events, bool structureChanged)
    {
        CollectTriggerEvents(events);
        if (structureChanged)
        {
            CollectContactEvents(bodies, events);
        }
        else
        {
            CollectTouchedContactEvents(events);
        }

        _overlaps.EndStep();
    }

    /// <summary>A collider going away: its trigger overlaps end (their exits are owed), its contacts are forgotten.</summary>
    public void Forget(Collider c)
    {
        RemovePairsOf(c, _triggersBefore, _pendingExits);
        RemovePairsOf(c, _contacts, null);
    }

    /// <summary>Moves the owed exits into <paramref name="events"/>.</summary>
    public void TakePendingExits(List<PhysicsEvent> events)
    {
        events.AddRange(_pendingExits);
        _pendingExits.Clear();
    }

    /// <summary>
    /// A pair the filter now turns away may still hold an arbiter from before (a layer or trigger change):
    /// Jitter keeps resting contacts alive on their own, so the arbiter is removed after the step.
    /// </summary>
    private void DropContact(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        // An arbiter sits in both of its bodies' contact sets: a body with none has none with the other.
        if (shapeA.RigidBody.Contacts.Count == 0 || shapeB.RigidBody.Contacts.Count == 0)
        {
            return;
        }

        var ids = shapeA.ShapeId < shapeB.ShapeId ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
        if (_jitter.GetArbiter(ids.Item1, ids.Item2, out _))
        {
            _staleArbiters.Add(ids);
        }
    }

    /// <summary>Whether a trigger pair still counts, judged from scratch (Jitter skips pairs of two sleeping bodies).</summary>
    private bool TriggerPairHolds(ColliderPair pair)
    {
        var (a, b) = pair;
        if (!a._registered || !b._registered || a._body is null || b._body is null ||
            !(a.IsTrigger || b.IsTrigger) || (a._attached is null && b._attached is null) || PhysicsWorld.Ignoring(a, b) ||
            !_layers.Collide(a.GameObject.Layer, b.GameObject.Layer))
        {
            return false;
        }

        foreach (var shapeA in a._shapes)
        {
            foreach (var shapeB in b._shapes)
            {
                if (_overlaps.Overlaps(shapeA, shapeB))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void CollectTriggerEvents(List<PhysicsEvent> events)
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
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair, default));
            }
        }

        foreach (var (key, pair) in _triggersNow)
        {
            if (!_triggersBefore.ContainsKey(key))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair, default));
            }
        }

        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
    }

    /// <summary>
    /// Jitter raises this on both bodies during the step, before the solver runs: note how the two met. Of the
    /// arbiters one pair of colliders begins in a step, the one with the lowest shape ids is kept, because
    /// Jitter raises them in the order of its broad phase, which is not the same from run to run.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        Touch(arbiter.Body1);
        Touch(arbiter.Body2);
        if (!TryPairOf(arbiter, out var pair))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var key = pair.Key;
        var shapes = data.Key.Key1 < data.Key.Key2
            ? new UInt128(data.Key.Key1, data.Key.Key2)
            : new UInt128(data.Key.Key2, data.Key.Key1);
        if (_contactStarts.TryGetValue(key, out var known) && known.Shapes <= shapes)
        {
            return;
        }

        _contactStarts[key] = new ContactStart(pair, ContactPoint(arbiter), VelocityOf(pair.A), VelocityOf(pair.B), shapes);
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
                exits?.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair, default));
            }
        }

        foreach (var key in _scratchKeys)
        {
            pairs.Remove(key);
        }

        _scratchKeys.Clear();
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
}
