using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Which collider pairs touch, kept from step to step. A pair's arbiters only begin and end in Jitter's step (which
/// says so through the bodies' events) or when we remove them, so a step looks only at the bodies those touched:
/// sleeping bodies and their resting contacts cost nothing and stay as they are. After bodies or shapes came or
/// went, every body is looked at, since Jitter drops their arbiters without a word.
/// </summary>
internal sealed partial class ContactTracker
{
    // Our bodies whose arbiters began or ended since the last collection (marked with the current round), and the
    // collider pairs of the arbiters that ended. Sized like the pair tables, so a busy step does not grow them.
    private readonly List<Rigidbody> _touched = new(PairRoom);
    private readonly List<ColliderPair> _ended = new(PairRoom);
    private int _round = 1;

    private void Touch(RigidBody body)
    {
        if (body.Tag is Rigidbody rb && rb._body == body && rb._contactRound != _round)
        {
            rb._contactRound = _round;
            _touched.Add(rb);
        }
    }

    private void OnEndCollide(Arbiter arbiter) => Ended(arbiter);

    /// <summary>An arbiter is ending: its pair is looked at again, on its bodies, at the next collection.</summary>
    private void Ended(Arbiter arbiter)
    {
        Touch(arbiter.Body1);
        Touch(arbiter.Body2);
        if (TryPairOf(arbiter, out var pair))
        {
            _ended.Add(pair);
        }
    }

    /// <summary>The pairs of the touched bodies' arbiters are all there is to compare with the last step.</summary>
    private void CollectTouchedContactEvents(List<PhysicsEvent> events)
    {
        foreach (var rb in _touched)
        {
            if (rb._body is not { } body)
            {
                continue;
            }

            // Both bodies of an arbiter may not be touched, so each touched body gives all of its own.
            foreach (var arbiter in body.Contacts)
            {
                NoteTouching(arbiter);
            }
        }

        // (A pair new this step is touching now only if a touched body holds it.)
        AddBrokenStarts(events);

        foreach (var (key, pair) in _contactsNow)
        {
            if (_contacts.TryAdd(key, pair))
            {
                events.Add(EnterOf(key, pair));
            }
        }

        // A pair whose arbiter ended still touches if another of its arbiters (a mesh's triangle) is left.
        foreach (var pair in _ended)
        {
            if (!_contactsNow.ContainsKey(pair.Key))
            {
                _contacts.Remove(pair.Key);
            }
        }

        EndRound();
    }

    /// <summary>Every body's arbiters, compared with the last step's pairs.</summary>
    private void CollectContactEvents(List<Rigidbody> bodies, List<PhysicsEvent> events)
    {
        foreach (var rb in bodies)
        {
            var body = rb._body!;
            foreach (var arbiter in body.Contacts)
            {
                // A contact between two of our bodies sits in both their sets: it is taken from its first body's.
                var first = arbiter.Body1;
                if (first != body && first.Tag is Rigidbody owner && owner._body == first)
                {
                    continue;
                }

                NoteTouching(arbiter);
            }
        }

        foreach (var (key, pair) in _contactsNow)
        {
            if (!_contacts.ContainsKey(key))
            {
                events.Add(EnterOf(key, pair));
            }
        }

        AddBrokenStarts(events);

        (_contacts, _contactsNow) = (_contactsNow, _contacts);
        EndRound();
    }

    /// <summary>The arbiter's collider pair is touching after this step.</summary>
    private void NoteTouching(Arbiter arbiter)
    {
        if (TryPairOf(arbiter, out var pair))
        {
            _contactsNow.TryAdd(pair.Key, pair);
        }
    }

    /// <summary>The colliders of an arbiter's two shapes; false when either shape is not one of ours.</summary>
    private bool TryPairOf(Arbiter arbiter, out ColliderPair pair)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_shapeOwners.TryGetValue(data.Key.Key1, out var c1) && _shapeOwners.TryGetValue(data.Key.Key2, out var c2))
        {
            pair = ColliderPair.Of(c1, c2);
            return true;
        }

        pair = default;
        return false;
    }

    /// <summary>A contact that began and broke within the step still began.</summary>
    private void AddBrokenStarts(List<PhysicsEvent> events)
    {
        foreach (var (key, start) in _contactStarts)
        {
            if (!_contacts.ContainsKey(key) && !_contactsNow.ContainsKey(key))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, start.Pair, start));
            }
        }
    }

    private PhysicsEvent EnterOf(long key, ColliderPair pair) =>
        _contactStarts.TryGetValue(key, out var start)
            ? new PhysicsEvent(PhysicsEventKind.CollisionEnter, pair, start)
            : new PhysicsEvent(PhysicsEventKind.CollisionEnter, pair, new ContactStart(pair, Midpoint(pair), VelocityOf(pair.A), VelocityOf(pair.B)));

    private void EndRound()
    {
        _contactStarts.Clear();
        _contactsNow.Clear();
        _touched.Clear();
        _ended.Clear();
        _round++;
    }
}
