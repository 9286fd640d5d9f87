using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes two colliders pass through each other and never report an overlap (or, with <paramref name="ignore"/>
    /// false, meet again). A contact they have ends at once; an overlap they have ends at the next step, with its exit.
    /// It holds while both exist, through disabling and enabling; destroying either forgets it.
    /// </summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (collider1 == collider2 || Ignoring(collider1, collider2) == ignore)
        {
            return;
        }

        BeforePairRuleChange(collider1);
        SetIgnored(collider1, collider2, ignore);
        AfterPairRuleChange(collider1);
    }

    /// <summary>
    /// <see cref="IgnoreCollision(Collider, Collider, bool)"/> between <paramref name="collider"/> and each of
    /// <paramref name="others"/>, with the tree searched for its pairs once rather than once for each.
    /// </summary>
    public void IgnoreCollision(Collider collider, IReadOnlyList<Collider> others, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(others);
        BeforePairRuleChange(collider);
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i] ?? throw new ArgumentException("A collider to ignore is null.", nameof(others));
            if (other != collider && Ignoring(collider, other) != ignore)
            {
                SetIgnored(collider, other, ignore);
            }
        }

        AfterPairRuleChange(collider);
    }

    private void SetIgnored(Collider collider1, Collider collider2, bool ignore)
    {
        if (ignore)
        {
            (collider1._ignoring ??= []).Add(collider2);
            (collider2._ignoring ??= []).Add(collider1);
            DropContacts(collider1, collider2);
        }
        else
        {
            collider1._ignoring!.Remove(collider2);
            collider2._ignoring!.Remove(collider1);
        }
    }

    /// <summary>Whether the two colliders were told to ignore each other.</summary>
    public bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        return Ignoring(collider1, collider2);
    }

    internal static bool Ignoring(Collider a, Collider b)
    {
        var list = a._ignoring;
        var other = b;
        if (list is null || b._ignoring is not { } theirs)
        {
            return false;
        }

        // The shorter list: a figure's part ignores its one zone, the zone all the parts.
        if (theirs.Count < list.Count)
        {
            list = theirs;
            other = a;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Before a change to what decides which of the collider's pairs the tree keeps (<see cref="PairKeeping"/>): its
    /// shapes leave the tree, taking their pairs with them as the rules stood. <see cref="AfterPairRuleChange"/>
    /// puts them back under the new rules.
    /// </summary>
    internal void BeforePairRuleChange(Collider c)
    {
        if (c._registered && c._body is not null)
        {
            LeaveTree(c._shapes);
        }
    }

    internal void AfterPairRuleChange(Collider c)
    {
        if (c._registered && c._body is { } body)
        {
            JoinTree(c._shapes, body.IsActive);
        }
    }

    // The tree drops a shape's pairs only where its filter would keep them, so a change of the rules is made between
    // taking the shapes out and putting them back. Their contacts stay: they belong to the world, not the tree.
    private void LeaveTree<TShapes>(TShapes shapes)
        where TShapes : IReadOnlyList<RigidBodyShape>
    {
        // Coming back may bring pairs the trimmed pair table has no room for: the full-sized one takes them without
        // growing (a ragdoll going loose in a race allocates nothing).
        _pairTable.Widen();
        for (var i = 0; i < shapes.Count; i++)
        {
            _jitter.DynamicTree.RemoveProxy(shapes[i]);
        }
    }

    private void JoinTree<TShapes>(TShapes shapes, bool active)
        where TShapes : IReadOnlyList<RigidBodyShape>
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            _jitter.DynamicTree.AddProxy(shapes[i], active);
        }
    }

    /// <summary>A collider going for good: those told to ignore it forget it.</summary>
    private static void ForgetIgnored(Collider c)
    {
        if (c._ignoring is not { } list)
        {
            return;
        }

        foreach (var other in list)
        {
            other._ignoring?.Remove(c);
        }

        c._ignoring = null;
    }

    /// <summary>Contacts between the two end now: Jitter keeps a resting contact alive by itself, tree pair or not.</summary>
    private void DropContacts(Collider a, Collider b)
    {
        foreach (var shapeA in a._shapes)
        {
            foreach (var shapeB in b._shapes)
            {
                var (id1, id2) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
                _contacts.RemoveArbiter(id1, id2);
            }
        }
    }
}
