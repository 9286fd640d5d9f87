/*
 * Pins down the conventions of the transform hierarchy: which way Euler angles turn, how local and
 * world values convert, what reparenting keeps, and how component searches treat inactive objects.
 * The expected vectors are worked out by hand, so they fix the handedness and the rotation order
 * and not just agreement between two methods. Positions and directions are compared through
 * AssertClose, which TransformCacheTests also uses. Tests that need objects make their own
 * TestWorld, so no state passes between them.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Largest distance, in world units, at which two vectors count as equal. Comparisons of angles
    /// in degrees pass a looser 1e-2 instead.
    /// </summary>
    private const float Eps = 1e-4f;

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // a quarter turn about y takes forward to the right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitching down by 90 looks at the ground
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves forward alone
    public void Euler_angles_turn_forward_as_a_left_handed_y_up_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestWorld();
        var go = t.Create();
        go.Transform.EulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    /// <summary>
    /// In a quaternion product the right-hand factor acts on the vector first, so the y * x * z
    /// product below turns by z, then x, then y. The vector has three unequal parts, so another
    /// order would give a different result.
    /// </summary>
    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = EulerMath.FromEulerDegrees(30, 60, 45);
        var stepwise = EulerMath.FromEulerDegrees(0, 60, 0) * EulerMath.FromEulerDegrees(30, 0, 0) * EulerMath.FromEulerDegrees(0, 0, 45);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        AssertClose(Vector3.Transform(v, stepwise), Vector3.Transform(v, q));
    }

    /// <summary>
    /// The rows stay within 0 to 360, the range angles are read back in: 350 must return as 350,
    /// not as -10. No row pitches by 90 degrees, where yaw and roll turn about the same axis and
    /// cannot be told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 300)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var angles = EulerMath.FromEulerDegrees(x, y, z).ToEulerDegrees();
        AssertClose(new Vector3(x, y, z), angles, 1e-2f);
    }

    [Fact]
    public void Children_follow_their_parent_and_world_values_invert_local_ones()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is doubled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and added
        // to the parent's (10, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back, in reverse order: (10, 4, 0) less the parent's position is (0, 4, 0), the
        // turn about y leaves that alone, and halving gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        AssertClose(new Vector3(10, 4, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Assert.Same(parent.Transform, child.Transform.Root);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one_as_asked()
    {
        using var t = new TestWorld();
        var a = t.Create("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = t.Create("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        var worldRotation = b.Transform.Rotation;

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, 3), b.Transform.Position);
        // No absolute value is taken here, so the rotation must come back with the same quaternion
        // sign as well as the same direction.
        Assert.True(Quaternion.Dot(worldRotation, b.Transform.Rotation) > 0.9999f);

        var c = t.Create("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // With the local value kept, the old (1, 0, 0) is now read relative to a at (5, 0, 0),
        // which gives 6.
        AssertClose(new Vector3(6, 0, 0), c.Transform.Position);

        // c already hangs under a, so this would close a loop, and a walk up the parents, as for
        // Root, would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        using var t = new TestWorld();
        var go = t.Create();
        go.Transform.Position = new Vector3(0, 0, -10);
        go.Transform.LookAt(new Vector3(10, 0, 0));
        // The target lies 10 to the right and 10 ahead, so forward is the diagonal between x and z
        // and the yaw is 45 degrees.
        AssertClose(Vector3.Normalize(new Vector3(10, 0, 10)), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y > 0.999f);
        AssertClose(new Vector3(0, 45, 0), go.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Components_are_found_on_the_object_in_children_or_in_parents_with_or_without_inactive_ones()
    {
        using var t = new TestWorld();
        var root = t.Create("root");
        var mid = t.Create("mid", root);
        var leaf = t.Create("leaf", mid);
        var marker = leaf.AddComponent<Recorder>();
        // Switching off the middle object makes the leaf below it inactive too, while the root
        // stays active. The searches below depend on that split.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(marker, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(marker, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        // The search upwards begins at the leaf itself, which is inactive now, so its own marker
        // is passed over unless inactive ones are asked for.
        Assert.Null(leaf.GetComponentInParent<Recorder>());

        var top = root.AddComponent<Recorder>();
        // Inactive objects are skipped without ending the search: it passes leaf and mid and goes
        // on to the active root.
        Assert.Same(top, leaf.GetComponentInParent<Recorder>(includeInactive: false));
        // The order counts: the object's own component comes before those of its descendants.
        Assert.Equal([top, marker], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(root.Transform, leaf.Transform.Root);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        using var t = new TestWorld();
        var go = t.Create();
        // A refused value must leave the old layer in place, which the next assertion checks.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        Assert.Equal(0, go.Layer);
        Assert.Equal(GameObject.DefaultTag, go.Tag);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
