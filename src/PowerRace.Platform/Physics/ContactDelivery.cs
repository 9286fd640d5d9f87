namespace PowerRace.Platform.Physics;

/// <summary>
/// Hands a step's physics events to the components of the objects involved, in an order that depends only on
/// the simulation: exits, then entries, then contacts, each by collider pair (the order the colliders joined
/// the physics). What Jitter's hash sets and tree hand over in between is put in that order first.
/// </summary>
internal sealed class ContactDelivery
{
    private readonly World _world;
    private readonly Action<Component> _sendTriggerEnter;
    private readonly Action<Component> _sendTriggerExit;
    private readonly Action<Component> _sendCollision;

    // One record for each side of a contact, filled anew for every contact: reporting one allocates nothing.
    private readonly Collision _collisionForA = new();
    private readonly Collision _collisionForB = new();
    private Collider? _deliveryOther;
    private Collision? _deliveryCollision;

    public ContactDelivery(World world)
    {
        _world = world;
        _sendTriggerEnter = c => c.OnTriggerEnter(_deliveryOther!);
        _sendTriggerExit = c => c.OnTriggerExit(_deliveryOther!);
        _sendCollision = c => c.OnCollisionEnter(_deliveryCollision!);
    }

    /// <summary>The events to deliver next; emptied by <see cref="Deliver"/>.</summary>
    public List<PhysicsEvent> Events { get; } = [];

    /// <summary>Runs the collected handlers in their stable order.</summary>
    public void Deliver()
    {
        var events = Events;
        if (events.Count == 0)
        {
            return;
        }

        Sort(events);
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                Deliver(events[i]);
            }
        }
        finally
        {
            events.Clear();
            _deliveryOther = null;
            _deliveryCollision = null;
        }
    }

    private static void Sort(List<PhysicsEvent> events)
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
            // Compared as numbers: an enum's own CompareTo takes an object and boxes.
            var kind = ((int)x.Kind).CompareTo((int)y.Kind);
            return kind != 0 ? kind : x.Pair.Key.CompareTo(y.Pair.Key);
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        var (a, b) = e.Pair;
        if (e.Kind == PhysicsEventKind.TriggerExit)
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

        if (e.Kind == PhysicsEventKind.TriggerEnter)
        {
            SendTrigger(a, e.BodyA, b, _sendTriggerEnter);
            SendTrigger(b, e.BodyB, a, _sendTriggerEnter);
            return;
        }

        var start = e.Start;
        SendCollision(a, e.BodyA, _collisionForA.Fill(b, e.BodyB, start.Point, start.VelocityB - start.VelocityA));
        SendCollision(b, e.BodyB, _collisionForB.Fill(a, e.BodyA, start.Point, start.VelocityA - start.VelocityB));
    }

    private void SendTrigger(Collider to, Rigidbody? rb, Collider other, Action<Component> send)
    {
        _deliveryOther = other;
        SendToColliderAndBody(to, rb, send);
    }

    private void SendCollision(Collider to, Rigidbody? rb, Collision collision)
    {
        _deliveryCollision = collision;
        SendToColliderAndBody(to, rb, _sendCollision);
    }

    // The collider's object hears it, and the body's object too when the collider sits on a child of it.
    private void SendToColliderAndBody(Collider to, Rigidbody? rb, Action<Component> send)
    {
        SendToObject(to.GameObject, send);
        if (rb is not null && rb.GameObject != to.GameObject)
        {
            SendToObject(rb.GameObject, send);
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
}
