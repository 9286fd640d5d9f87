using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>The physics world follows the transforms that moved, however they moved: directly, through a parent, more than once.</summary>
public class MovedSyncTests
{
    private static bool HitsAt(TestWorld t, float x, GameObject expected) =>
        t.World.Physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f) && hit.GameObject == expected;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_below_a_moved_parent_is_found_where_the_parent_took_it(bool kinematicChild)
    {
        using var t = new TestWorld();
        var rig = t.Create("rig");
        var grandParent = t.Create("arm", rig);
        var part = t.StaticBox("part", Vector3.Zero);
        part.Transform.SetParent(grandParent.Transform, worldPositionStays: false);
        if (kinematicChild)
        {
            part.AddComponent<Rigidbody>().IsKinematic = true;
        }

        t.Host.RunFrames(2);
        Assert.True(HitsAt(t, 0f, part));

        // The top of the chain moves: neither it nor the middle carries anything physical.
        rig.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.True(HitsAt(t, 5f, part));
        Assert.False(HitsAt(t, 0f, part));

        // Moved again after the sync: the part follows again (and again through a step).
        rig.Transform.Position = new Vector3(-5f, 0f, 0f);
        t.Host.RunFrames(1);
        Assert.True(HitsAt(t, -5f, part));
        Assert.False(HitsAt(t, 5f, part));
    }

    [Fact]
    public void A_transform_moved_twice_between_syncs_is_found_at_its_last_pose_only()
    {
        using var t = new TestWorld();
        var box = t.StaticBox("box", Vector3.Zero);
        t.Host.RunFrames(1);

        box.Transform.Position = new Vector3(3f, 0f, 0f);
        box.Transform.Position = new Vector3(6f, 0f, 0f);
        Assert.True(HitsAt(t, 6f, box));
        Assert.False(HitsAt(t, 3f, box));
        Assert.False(HitsAt(t, 0f, box));
    }

    [Fact]
    public void A_child_moved_by_itself_and_then_with_its_parent_keeps_up_with_both()
    {
        using var t = new TestWorld();
        var rig = t.Create("rig");
        var part = t.StaticBox("part", Vector3.Zero);
        part.Transform.SetParent(rig.Transform, worldPositionStays: false);
        t.Host.RunFrames(1);

        part.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        Assert.True(HitsAt(t, 2f, part));

        // The parent's move comes after the child's was synced, and its scale carries the child farther out.
        rig.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        rig.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.True(HitsAt(t, 5f, part));
        Assert.False(HitsAt(t, 2f, part));
    }

    [Fact]
    public void A_kinematic_body_moved_once_comes_to_rest_and_still_follows_a_later_move()
    {
        using var t = new TestWorld();
        var go = t.StaticBox("lift", Vector3.Zero);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        t.Host.RunFrames(2);

        go.Transform.Position = new Vector3(0.5f, 0f, 0f);
        t.Host.RunFrames(1);
        Assert.NotEqual(Vector3.Zero, rb.Velocity);

        // Left where it is: the next step brings its speed back to zero though nothing moved it.
        t.Host.RunFrames(3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(HitsAt(t, 0.5f, go));

        go.Transform.Position = new Vector3(1f, 0f, 0f);
        t.Host.RunFrames(1);
        Assert.True(HitsAt(t, 1f, go));
        Assert.False(HitsAt(t, 0.2f, go));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_collider_riding_on_a_moved_transform_follows_it_as_colliders_come_and_go(bool offFirst)
    {
        using var t = new TestWorld();
        var go = t.StaticBox("pair", Vector3.Zero);
        var near = go.GetComponent<BoxCollider>()!;
        t.Host.RunFrames(1);

        // Added after the transform's riders were first known, beside the one already there.
        var far = go.AddComponent<BoxCollider>();
        far.Center = new Vector3(3f, 0f, 0f);
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.True(HitsAt(t, 1f, go));
        Assert.True(HitsAt(t, 4f, go));

        // One switched off: the other still follows, and the switched-off one is found nowhere.
        var off = offFirst ? near : far;
        var stays = offFirst ? 3f : 0f;
        off.Enabled = false;
        t.Host.RunFrames(1);
        go.Transform.Position = new Vector3(-10f, 0f, 0f);
        Assert.True(HitsAt(t, -10f + stays, go));
        Assert.False(HitsAt(t, -10f + 3f - stays, go));
        Assert.False(HitsAt(t, 1f, go));
        Assert.False(HitsAt(t, 4f, go));

        // Back on: both follow the next move.
        off.Enabled = true;
        t.Host.RunFrames(1);
        go.Transform.Position = new Vector3(-20f, 0f, 0f);
        Assert.True(HitsAt(t, -20f, go));
        Assert.True(HitsAt(t, -17f, go));
        Assert.False(HitsAt(t, -10f + stays, go));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Many_moved_bodies_are_all_found_at_their_new_places_whatever_order_they_moved_in(bool kinematic)
    {
        using var t = new TestWorld();
        const int count = 150;
        var boxes = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            boxes[i] = t.StaticBox($"box{i}", new Vector3(i * 2f, 0f, 0f), new Vector3(1f, 1f, 1f));
            if (kinematic)
            {
                boxes[i].AddComponent<Rigidbody>().IsKinematic = true;
            }
        }

        t.Host.RunFrames(2);

        // Moved last to first, and only some of them, across the whole list.
        for (var i = count - 1; i >= 0; i -= 3)
        {
            boxes[i].Transform.Position = new Vector3(i * 2f, 0f, 5f);
        }

        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < count; i++)
            {
                var moved = (count - 1 - i) % 3 == 0;
                var z = moved ? 5f : 0f;
                Assert.True(
                    t.World.Physics.Raycast(new Vector3(i * 2f, 10f, z), -Vector3.UnitY, out var hit, 20f) && hit.GameObject == boxes[i],
                    $"box {i} after {(round == 0 ? "a query" : "a step")}");
            }

            t.Host.RunFrames(1);
        }
    }

    private static bool HitsOn(TestWorld t, float x, int layer, GameObject expected) =>
        t.World.Physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << layer) && hit.GameObject == expected;

    private static GameObject KinematicOn(TestWorld t, string name, float x, int layer)
    {
        var go = t.StaticBox(name, new Vector3(x, 0f, 0f), layer: layer);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [Fact]
    public void Bodies_moved_on_two_layers_are_each_found_where_they_went_by_a_query_on_their_layer_or_after_a_step()
    {
        using var t = new TestWorld();
        var a = KinematicOn(t, "a", 0f, layer: 1);
        var b = KinematicOn(t, "b", 10f, layer: 2);
        t.Host.RunFrames(2);

        a.Transform.Position = new Vector3(1f, 0f, 0f);
        b.Transform.Position = new Vector3(11f, 0f, 0f);
        Assert.True(HitsOn(t, 1f, 1, a));

        Assert.True(HitsOn(t, 11f, 2, b));
        Assert.False(HitsOn(t, 9.8f, 2, b));

        // Moved again, and only stepped: the step brings it there without a query first.
        b.Transform.Position = new Vector3(12f, 0f, 0f);
        t.Host.RunFrames(1);
        Assert.True(HitsAt(t, 12f, b));
        Assert.True(HitsAt(t, 1f, a));
    }

    [Fact]
    public void A_body_answers_queries_on_its_colliders_layers_even_when_its_own_object_has_another()
    {
        using var t = new TestWorld();
        var rig = t.Create("rig");
        var part = t.StaticBox("part", Vector3.Zero, layer: 5);
        part.Transform.SetParent(rig.Transform, worldPositionStays: false);
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        t.Host.RunFrames(2);
        Assert.Same(rig.Body(), part.GetComponent<BoxCollider>()!.AttachedRigidbody);

        rig.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.True(HitsOn(t, 5f, 5, part));
        Assert.False(HitsOn(t, 0f, 5, part));

        // Its collider moved to another layer: a query on that one brings the body along too.
        part.Layer = 7;
        rig.Transform.Position = new Vector3(-5f, 0f, 0f);
        Assert.True(HitsOn(t, -5f, 7, part));
        Assert.False(HitsOn(t, -5f, 5, part));
    }

    [Fact]
    public void A_body_without_colliders_moved_by_game_code_stays_where_it_was_put()
    {
        using var t = new TestWorld();
        var go = t.Create("bare");
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        t.Host.RunFrames(2);

        // Queries on any layers come and go; the step still takes the body to its new place.
        go.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.False(HitsOn(t, 4f, 3, go));
        t.Host.RunFrames(2);
        Assert.Equal(new Vector3(4f, 0f, 0f), go.Transform.Position);
    }
}
