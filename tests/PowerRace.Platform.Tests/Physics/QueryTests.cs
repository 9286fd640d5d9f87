/*
 * Exercises the rays, sphere casts, box casts and sphere overlaps of PhysicsWorld against small
 * scenes whose hit distances can be worked out by hand. Several tests query right after building
 * or moving objects, with no frame run in between, so they also require queries to pick up pending
 * changes themselves. Expected distances follow from a unit box having its face half a unit before
 * its centre, less the half size of the shape being cast. Layer masks, triggers and switched-off
 * objects decide what a query may return.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A mask holds one bit per layer number: objects on layer 8 match it, those on layer 9 need 1
    /// &lt;&lt; 9 added.
    /// </summary>
    private const int Obstacles = 1 << 8;

    [Fact]
    public void A_sphere_cast_returns_the_nearest_object_of_its_mask_and_skips_other_layers_and_what_is_behind()
    {
        using var t = new TestWorld();
        var wall = t.StaticBox("wall", new Vector3(0f, 0f, 5f), layer: 8);
        t.StaticBox("behind", new Vector3(0f, 0f, 8f), layer: 8);
        var decoy = t.StaticBox("decoy", new Vector3(0f, 0f, 3f), layer: 9);

        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f, Obstacles));
        Assert.Same(wall, hit.GameObject);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
        // Distance is how far the sphere's centre travels, while Point lies on the surface met.
        // The wall's face is at 4.5, so a sphere of radius 0.5 touches it after 4.
        Assert.InRange(hit.Distance, 3.99f, 4.01f);
        Assert.InRange(hit.Point.Z, 4.49f, 4.51f);
        AssertNear(-Vector3.UnitZ, hit.Normal, 1e-3f);

        // With layer 9 in the mask the decoy at z = 3 is nearer than the wall, which shows that
        // the mask alone hid it before.
        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 20f, Obstacles | (1 << 9)));
        Assert.Same(decoy, hit.GameObject);

        // Contact comes at 4, so a bound of 3.9 ends the cast just short of it.
        Assert.False(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f, Obstacles));
        Assert.False(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_and_body_and_passes_through_triggers_unless_asked()
    {
        using var t = new TestWorld();
        var crate = t.DynamicBox("crate", new Vector3(0f, 0f, 6f), gravity: false);
        t.StaticBox("zone", new Vector3(0f, 0f, 3f), trigger: true);

        // The direction has length 2 on purpose of the check on distance below: 5.5 is in world
        // units, where an unnormalised direction would give 2.75. The zone spans z 2.5 to 3.5,
        // squarely in the way, and is passed because triggers are left out by default.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit));
        Assert.Same(crate, hit.GameObject);
        Assert.Same(crate.Body(), hit.Rigidbody);
        Assert.Same(crate.Transform, hit.Transform);
        Assert.InRange(hit.Distance, 5.49f, 5.51f);
        AssertNear(new Vector3(0f, 0f, 5.5f), hit.Point, 1e-3f);
        AssertNear(-Vector3.UnitZ, hit.Normal, 1e-4f);

        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, PhysicsWorld.AllLayers, includeTriggers: true));
        Assert.Equal("zone", hit.GameObject.Name);
        Assert.False(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f));
        // A zero direction gives no hit instead of an exception or a NaN distance.
        Assert.False(t.World.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Theory]
    [InlineData("ray")]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_cast_that_starts_inside_a_collider_hits_it_at_distance_zero_at_the_origin_facing_back(string kind)
    {
        using var t = new TestWorld();
        var block = t.StaticBox("block", Vector3.Zero, new Vector3(2f, 2f, 2f));
        t.StaticBox("further", new Vector3(0f, 0f, 5f));
        var origin = new Vector3(0.2f, 0.1f, 0.3f);
        var direction = Vector3.Normalize(new Vector3(0f, 0f, 1f));
        var physics = t.World.Physics;

        // The typed null in the first arm gives the whole switch the type RaycastHit?, so a miss
        // arrives as null and differs from a hit with default values.
        var found = kind switch
        {
            "ray" => physics.Raycast(origin, direction, out var h1, 10f) ? h1 : (RaycastHit?)null,
            "sphere" => physics.SphereCast(origin, 0.25f, direction, out var h2, 10f) ? h2 : null,
            _ => physics.BoxCast(origin, new Vector3(0.25f), direction, out var h3, Quaternion.Identity, 10f) ? h3 : null,
        };

        Assert.NotNull(found);
        var hit = found.Value;
        Assert.Same(block, hit.GameObject);
        // Compared exactly: with no travel there is no surface point to compute, so the hit hands
        // back the origin itself and the reversed direction as its normal.
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        Assert.Equal(-direction, hit.Normal);
    }

    [Fact]
    public void A_box_cast_turns_with_its_orientation()
    {
        using var t = new TestWorld();
        t.StaticBox("post", new Vector3(0f, 0f, 5f), new Vector3(0.2f, 4f, 0.2f));
        var halfExtents = new Vector3(1f, 0.1f, 0.1f);

        // Flat along x the box reaches the post; stood on end and moved aside by 0.5 it passes it.
        var origin = new Vector3(0.5f, 0f, 0f);
        Assert.True(t.World.Physics.BoxCast(origin, halfExtents, Vector3.UnitZ, out var hit));
        // The post's near face is at 4.9 and the box reaches 0.1 ahead of its centre, which leaves
        // 4.8 of travel.
        Assert.InRange(hit.Distance, 4.79f, 4.81f);
        // A quarter turn about z swaps the x and y half extents. The box then covers x from 0.4 to
        // 0.6 instead of -0.5 to 1.5, and the post ends at 0.1.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Assert.False(t.World.Physics.BoxCast(origin, halfExtents, Vector3.UnitZ, out _, upright));
    }

    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    public void A_collider_that_is_switched_off_is_not_found_by_queries(Removal removal)
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var target = t.StaticBox("target", new Vector3(0f, 0f, 4f));
        target.Transform.SetParent(parent.Transform);
        var physics = t.World.Physics;
        // Finding the target first, after it has been given a parent, proves that the later misses
        // come from the removal and not from a badly aimed query.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Single(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.2f));

        switch (removal)
        {
            case Removal.DisableCollider:
                target.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.DeactivateObject:
                target.SetActive(false);
                break;
            case Removal.DeactivateParent:
                parent.SetActive(false);
                break;
            case Removal.DestroyObject:
                t.World.Destroy(target);
                // Destruction is given a frame to take effect; the other three removals must hide
                // the collider from the very next query.
                t.Host.RunFrame();
                break;
        }

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.2f));
    }

    [Fact]
    public void Queries_see_transforms_where_game_code_put_them_this_frame()
    {
        using var t = new TestWorld();
        var wall = t.StaticBox("wall", new Vector3(0f, 0f, 5f));
        var mover = t.KinematicBox("mover", new Vector3(3f, 0f, 0f), Vector3.Zero);
        var crate = t.DynamicBox("crate", new Vector3(-3f, 0f, 0f), gravity: false);
        t.Host.RunFrames(3);
        var physics = t.World.Physics;

        // One static, one kinematic and one dynamic object are moved with no frame before the
        // casts, so each query has to use the new transforms. The later rays start at z = 6 and z
        // = 10, beyond the object found before, so each can meet just its own target.
        wall.Transform.Position = new Vector3(0f, 0f, 2f);
        mover.Transform.Position = new Vector3(0f, 0f, 8f);
        crate.Transform.Position = new Vector3(0f, 0f, 12f);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.GameObject);
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit));
        Assert.Same(mover, hit.GameObject);
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, out hit));
        Assert.Same(crate, hit.GameObject);
        Assert.InRange(hit.Distance, 1.49f, 1.51f);
    }

    [Fact]
    public void Overlap_sphere_finds_each_overlapping_collider_once_by_mask_and_trigger_choice()
    {
        using var t = new TestWorld();
        var a = t.StaticBox("a", new Vector3(0.8f, 0f, 0f), layer: 8);
        var b = t.DynamicBox("b", new Vector3(-0.8f, 0f, 0f), gravity: false, layer: 9);
        t.StaticBox("far", new Vector3(3f, 0f, 0f), layer: 8);
        var zone = t.StaticBox("zone", Vector3.Zero, new Vector3(5f, 5f, 5f), trigger: true, layer: 8);
        var ground = t.World.CreateObject("terrain", new Vector3(0f, -0.4f, 0f));
        ground.AddComponent<MeshCollider>().Mesh = PhysicsKit.QuadMesh(4f);
        var physics = t.World.Physics;
        // The list starts with the zone in it, so the exact results below also prove that the
        // query clears old contents before filling it.
        var results = new List<Collider> { zone.GetComponent<Collider>()! };

        // Face a begins at x = 0.3, b mirrors it, and the flat mesh lies 0.4 below the centre: all
        // within 0.5. The zone surrounds the sphere but is a trigger, and "far" begins at 2.5.
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 0.5f, results));
        Assert.Equal(["a", "b", "terrain"], results.Select(c => c.Name).Order());

        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 0.5f, results, Obstacles));
        Assert.Same(a.GetComponent<Collider>(), results[0]);

        Assert.Equal(2, physics.OverlapSphere(Vector3.Zero, 0.5f, results, Obstacles, includeTriggers: true));
        Assert.Equal(["a", "zone"], results.Select(c => c.Name).Order());

        // Radius zero works as a point test, here at the centre of b.
        Assert.Equal([b.GetComponent<Collider>()!], physics.OverlapSphere(new Vector3(-0.8f, 0f, 0f), 0f, 1 << 9));
        // This sphere lies wholly inside the zone and touches nothing solid, so it comes back
        // empty rather than null.
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 2f, 0f), 0.5f));
    }

    /// <summary>A wall whose near face a ray reaches at 4.5, and a sphere or box of half size 0.5 at 4: a cast ends at its bound, to the millimetre.</summary>
    [Theory]
    [InlineData("ray", 4.495f, false)]
    [InlineData("ray", 4.505f, true)]
    [InlineData("sphere", 3.995f, false)]
    [InlineData("sphere", 4.005f, true)]
    [InlineData("box", 3.995f, false)]
    [InlineData("box", 4.005f, true)]
    public void A_cast_reports_nothing_beyond_its_distance(string cast, float maxDistance, bool reaches)
    {
        using var t = new TestWorld();
        var wall = t.StaticBox("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var physics = t.World.Physics;

        // Each arm demands the wall itself, and && keeps the hit from being read after a miss.
        var found = cast switch
        {
            "ray" => physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance) && hit.GameObject == wall,
            "sphere" => physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, maxDistance) && hit.GameObject == wall,
            _ => physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out var hit, Quaternion.Identity, maxDistance, PhysicsWorld.AllLayers, false) && hit.GameObject == wall,
        };

        Assert.Equal(reaches, found);
    }

    /// <summary>
    /// Bounds the length of the difference vector, so errors on several axes add up instead of
    /// being judged one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
