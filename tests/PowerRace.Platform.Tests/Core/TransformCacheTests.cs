/*
 * Exercises the world pose a transform caches and the version number that goes with it. Each test
 * builds a small hierarchy in its own TestWorld, reads a world value so the cache is filled,
 * changes something and reads again. That first read matters: without it the later read would
 * compute a fresh pose and a missed invalidation would go unseen. Expected poses are either
 * recomputed from the local values by AssertPoseComposedFromLocals or worked out by hand, and the
 * last test looks at the same staleness through physics raycasts.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

/// <summary>
/// The cached world pose: once read, it must follow every change that moves it (a local value of the transform
/// or of any ancestor, a new parent) and count its version up, and stay put otherwise.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Each name must match a case label in the test's switch. A name without a case changes
    /// nothing, so the version check after the switch fails for it.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "leaf local position", "leaf local rotation", "leaf local scale", "leaf euler angles", "leaf world position",
        "parent local position", "parent rotation", "parent scale", "root position", "root rotation",
        "reparent keeping world", "reparent keeping local", "unparent",
    };

    /// <summary>
    /// Builds root, parent and leaf with offsets, turns and a scale of 2, so a change at one level
    /// reaches the leaf through the others. The leaf sits off its parent's origin at (0.5, 0, 1);
    /// at the origin, turning or scaling the parent would not move it and the position check would
    /// have nothing to see.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_pose_follows_every_change_that_moves_it(string change)
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        root.Transform.Position = new Vector3(1, 2, 3);
        root.Transform.EulerAngles = new Vector3(0, 30, 0);
        var parent = t.Create("parent", root);
        parent.Transform.LocalPosition = new Vector3(0, 1, 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var leaf = t.Create("leaf", parent);
        leaf.Transform.LocalPosition = new Vector3(0.5f, 0, 1);
        leaf.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var other = t.Create("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        other.Transform.EulerAngles = new Vector3(0, 0, 45);

        // Kept to compare with the position after the change. The version is taken after this
        // read, so a difference later comes from the change and not from filling the cache.
        var before = leaf.Transform.Position; // fills the cache
        var version = leaf.Transform.Version;
        switch (change)
        {
            case "leaf local position": leaf.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "leaf local rotation": leaf.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f); break;
            case "leaf local scale": leaf.Transform.LocalScale = new Vector3(3, 1, 1); break;
            case "leaf euler angles": leaf.Transform.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "leaf world position": leaf.Transform.Position = new Vector3(9, 9, 9); break;
            case "parent local position": parent.Transform.LocalPosition = new Vector3(0, -5, 0); break;
            case "parent rotation": parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 1f, 0f); break;
            case "parent scale": parent.Transform.LocalScale = new Vector3(0.5f, 4, 1); break;
            case "root position": root.Transform.Position = new Vector3(100, 0, 0); break;
            case "root rotation": root.Transform.EulerAngles = new Vector3(0, 200, 0); break;
            case "reparent keeping world": leaf.Transform.SetParent(other.Transform, worldPositionStays: true); break;
            case "reparent keeping local": leaf.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "unparent": leaf.Transform.SetParent(null, worldPositionStays: false); break;
        }

        // The version must differ even when the leaf's world position does not, as when it turns
        // in place or is reparented with its world placement kept.
        Assert.NotEqual(version, leaf.Transform.Version);
        AssertPoseComposedFromLocals(leaf.Transform);
        // These four changes leave the leaf's own origin where it was: a node's rotation and scale
        // act on what lies below it, and keeping the world placement is the point of that
        // reparenting. The others must move it; unparenting, for example, puts it at its bare
        // local position (0.5, 0, 1).
        if (change is not ("leaf local rotation" or "leaf euler angles" or "leaf local scale" or "reparent keeping world"))
        {
            Assert.NotEqual(before, leaf.Transform.Position);
        }
    }

    /// <summary>
    /// Covers the opposite risk: a version that rises without a real change would make whatever
    /// compares versions redo its work for nothing.
    /// </summary>
    [Fact]
    public void Reading_or_writing_the_same_values_leaves_the_version_alone()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var leaf = t.Create("leaf", parent);
        leaf.Transform.LocalPosition = new Vector3(1, 2, 3);
        _ = leaf.Transform.Position;
        var version = leaf.Transform.Version;

        _ = leaf.Transform.Rotation;
        _ = leaf.Transform.LossyScale;
        // Three writes that change nothing: the same local position, a parent position equal to
        // the one it already has, and the parent the leaf already hangs from.
        leaf.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.Position = Vector3.Zero;
        leaf.Transform.SetParent(parent.Transform);

        Assert.Equal(version, leaf.Transform.Version);
        // A new child under the same parent, and its move, concern only that child. Marking must
        // run down from the changed node, not across to siblings.
        var sibling = t.Create("sibling", parent);
        sibling.Transform.LocalPosition = Vector3.One;
        Assert.Equal(version, leaf.Transform.Version);
    }

    [Fact]
    public void Two_changes_between_reads_both_show()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var leaf = t.Create("leaf", parent);
        _ = leaf.Transform.Position;
        parent.Transform.Position = new Vector3(1, 0, 0); // marks the leaf stale
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0); // already stale: no second walk needed
        // The leaf has not been read since the first parent move, so both later writes land on a
        // stale pose. The read must combine the latest of each: (2, 0, 0) from the parent plus (0,
        // 1, 0) from the leaf.
        parent.Transform.Position = new Vector3(2, 0, 0);
        TransformTests.AssertClose(new Vector3(2, 1, 0), leaf.Transform.Position);
        parent.Transform.Position = new Vector3(3, 0, 0); // fresh again: the next change must mark it once more
        TransformTests.AssertClose(new Vector3(3, 1, 0), leaf.Transform.Position);
    }

    [Fact]
    public void A_query_sees_a_static_collider_moved_by_its_grandparent_and_not_after_moving_back()
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        var mid = t.Create("mid", root);
        var box = t.Create("box", mid);
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();

        // The hit at 4.5 is the near face of a box centred at z = 5 with a half depth of 0.5.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f)); // nothing moved between
        Assert.Equal(4.5f, hit.Distance, 3);

        // Moves the box through its grandparent to z = 8, so the near face is at 7.5. No frame
        // runs before the query, so the raycast itself has to notice the move.
        root.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 3);

        // Puts the box 10 to the side, off the ray along z. A hit here would come from a collider
        // pose left over from before.
        mid.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.False(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
    }

    /// <summary>The pose the transform must report: its locals composed up the chain, without any cache.</summary>
    private static void AssertPoseComposedFromLocals(Transform leaf)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        var chain = new List<Transform>();
        // Parent links lead from the leaf up, while composing must start at the root, hence the
        // reversal after the loop.
        for (var p = leaf; p is not null; p = p.Parent)
        {
            chain.Add(p);
        }

        chain.Reverse();
        foreach (var node in chain)
        {
            // Position goes first because a node's local offset is measured in its parent's frame:
            // it needs the scale and rotation gathered so far, before this node adds its own.
            // Updating those first would let a node's own turn swing its own origin.
            position += Vector3.Transform(node.LocalPosition * scale, rotation);
            rotation *= node.LocalRotation;
            scale *= node.LocalScale;
        }

        TransformTests.AssertClose(position, leaf.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, leaf.Rotation)) > 0.9999f, $"rotation {leaf.Rotation}, expected {rotation}");
        TransformTests.AssertClose(scale, leaf.LossyScale);
    }
}
