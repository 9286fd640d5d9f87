/*
 * Runs small scenes and checks both where bodies end up and which contacts their objects hear of.
 * A typical test builds a TestWorld, attaches logs, lets the host run for some seconds and then
 * reads positions and log entries. Logs go on before time runs, because they hold only what they
 * have heard themselves. An entry names the other object, as in "hit ground", so comparing a whole
 * list also catches a contact that is reported twice. The test that swaps meshes runs no time and
 * asks for bounds and rays instead.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_box_and_both_hear_the_contact_once()
    {
        using var t = new TestWorld();
        t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 0.5f, 0f));
        // At speed 3 for 3 seconds the mover goes from z = -3 to about 6, with the box pushed
        // along one width ahead, near 7. The checks below leave room on both figures.
        var mover = t.KinematicBox("mover", new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, 3f));

        // The mover also casts at itself after every move, so queries between steps must not spoil the push.
        mover.GetComponent<Mover>()!.probe = true;
        var boxLog = box.Log();
        var moverLog = mover.Log();

        t.Host.RunSeconds(3f);

        Assert.True(box.Transform.Position.Z > 5f, $"box at {box.Transform.Position}");
        // The centres of two touching unit boxes lie 1 apart; 0.9 allows for a slight overlap.
        Assert.True(box.Transform.Position.Z > mover.Transform.Position.Z + 0.9f);
        Assert.Equal(1, boxLog.Hits("mover"));
        Assert.Equal(1, boxLog.Hits("ground"));
        // The mover slides along the ground as well, but a kinematic body hears nothing from a
        // static collider, so the box is its only entry.
        Assert.Equal(["hit box"], moverLog.entries);
        // Shows that the probes really did find something during the push, without which the test
        // would say nothing about queries between steps.
        Assert.True(mover.GetComponent<Mover>()!.probeHits > 150);

        var seenByBox = boxLog.collisions.Single(c => c.GameObject == mover);
        Assert.Same(mover.Body(), seenByBox.Rigidbody);
        Assert.Same(mover.GetComponent<BoxCollider>(), seenByBox.Collider);
        // Relative velocity is the other side's minus one's own: the box sees the mover come at
        // about +3 along z, and the mover sees the box at about -3.
        Assert.True(seenByBox.RelativeVelocity.Z > 2f, $"relative velocity {seenByBox.RelativeVelocity}");
        Assert.InRange(seenByBox.Point.Z, -1.1f, 0.1f);
        var seenByMover = moverLog.collisions.Single();
        Assert.True(seenByMover.RelativeVelocity.Z < -2f);
        Assert.Same(box.Body(), seenByMover.Rigidbody);
    }

    public enum LayerSetup
    {
        Colliding,
        IgnoredFromTheStart,
        MovedOntoAnIgnoredLayerAtRunTime,
    }

    [Theory]
    [InlineData(LayerSetup.Colliding, false)]
    [InlineData(LayerSetup.IgnoredFromTheStart, true)]
    [InlineData(LayerSetup.MovedOntoAnIgnoredLayerAtRunTime, true)]
    public void The_layer_matrix_decides_whether_a_box_lands_on_the_ground(LayerSetup setup, bool fallsThrough)
    {
        using var t = new TestWorld();
        // The pair is set as (8, 9) and read back as (9, 8), so the order of the layers must not
        // matter.
        t.World.Physics.IgnoreLayerCollision(8, 9, setup != LayerSetup.Colliding);
        Assert.Equal(setup != LayerSetup.Colliding, t.World.Physics.GetIgnoreLayerCollision(9, 8));
        t.Ground(layer: 9);
        // In the run-time case the box starts on layer 0, which still meets layer 9, so it can
        // land before it is moved to layer 8.
        var box = t.DynamicBox("box", new Vector3(0f, 2f, 0f), layer: setup == LayerSetup.MovedOntoAnIgnoredLayerAtRunTime ? 0 : 8);
        var log = box.Log();
        if (setup == LayerSetup.MovedOntoAnIgnoredLayerAtRunTime)
        {
            t.Host.RunSeconds(1.5f);
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
            box.Layer = 8;
            // The box has been lying still and may be asleep; waking it makes sure that it is
            // simulated again and can fall.
            box.Body().WakeUp();
        }

        t.Host.RunSeconds(1.5f);

        if (fallsThrough)
        {
            Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position}");
        }
        else
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        }

        // A box moved to the ignored layer later keeps the one hit from its first landing, so only
        // the setup ignored from the start expects none.
        Assert.Equal(setup == LayerSetup.IgnoredFromTheStart ? 0 : 1, log.Hits("ground"));
    }

    [Fact]
    public void A_compound_body_rests_on_both_child_colliders_and_its_object_hears_each_of_their_contacts()
    {
        using var t = new TestWorld();
        t.Ground();
        var root = t.World.CreateObject("cart", new Vector3(0f, 2f, 0f));
        var left = t.World.CreateObject("left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var right = t.World.CreateObject("right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        right.AddComponent<BoxCollider>();
        // The body is added after the child colliders, so it has to take in colliders that already
        // exist below it.
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        var rootLog = root.Log();
        var leftLog = left.Log();
        var rightLog = right.Log();

        t.Host.RunSeconds(3f);

        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(root.Transform.Position.X), 0f, 0.05f);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(right.GetComponent<BoxCollider>()!.Bounds.Center.X, 0.95f, 1.05f);
        // The root hears one contact for each child, two in all, while each child hears just its
        // own.
        Assert.Equal(["hit ground", "hit ground"], rootLog.entries);
        Assert.Equal(["hit ground"], leftLog.entries);
        Assert.Equal(["hit ground"], rightLog.entries);
    }

    [Fact]
    public void A_box_sliding_over_a_non_convex_ground_mesh_hears_one_contact_not_one_per_triangle()
    {
        using var t = new TestWorld();
        var ground = t.World.CreateObject("terrain", Vector3.Zero);
        var terrain = ground.AddComponent<MeshCollider>();
        // A sheet 20 wide in 10 cells has an edge every 2 units, so the box crosses several
        // triangles on its way from x = -6 past -2.
        terrain.Mesh = Tessellated(20f, 10);
        var box = t.DynamicBox("box", new Vector3(-6f, 0.6f, 0f));
        var log = box.Log();
        t.Host.RunSeconds(1f);
        // The push comes after a second of settling, so the landing contact is already there and
        // sliding must not add another.
        box.Body().AddForce(new Vector3(8f, 0f, 0f), ForceMode.VelocityChange);

        t.Host.RunSeconds(2f);

        Assert.True(box.Transform.Position.X > -2f, $"box at {box.Transform.Position}");
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["hit terrain"], log.entries);
    }

    /// <summary>
    /// The resting height is half the shape's extent along y: 1 for the upright capsule, which is 2
    /// tall, and 0.5 for the others.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule upright", 1f)]
    [InlineData("capsule lying", 0.5f)]
    [InlineData("convex mesh of a box", 0.5f)]
    [InlineData("non-convex mesh of a box", 0.5f)]
    public void Each_kind_of_collider_on_a_body_comes_to_rest_on_a_ground_box(string kind, float restingHeight)
    {
        using var t = new TestWorld();
        t.Ground();
        var go = t.World.CreateObject(kind, new Vector3(0f, 3f, 0f));
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>();
                break;
            case "capsule upright":
            case "capsule lying":
                go.AddComponent<CapsuleCollider>().Direction = kind == "capsule upright" ? CapsuleDirection.Y : CapsuleDirection.Z;
                break;
            default:
                var mesh = go.AddComponent<MeshCollider>();
                mesh.Mesh = PhysicsKit.CubeMesh();
                // The name "non-convex mesh of a box" does not start with "convex", so it leaves
                // the flag false.
                mesh.Convex = kind.StartsWith("convex", StringComparison.Ordinal);
                break;
        }

        var rb = go.AddComponent<Rigidbody>();
        var log = go.Log();

        // RunUntil gives up after 600 frames and returns false, which fails here with the position
        // reached.
        Assert.True(t.Host.RunUntil(() => rb.IsSleeping, 600), $"{kind} never settled, at {go.Transform.Position}");

        Assert.InRange(go.Transform.Position.Y, restingHeight - 0.03f, restingHeight + 0.01f);
        Assert.Equal(["hit ground"], log.entries);
        // The warning must be logged for the non-convex mesh on a body and for none of the other
        // kinds.
        Assert.Equal(kind.StartsWith("non-convex", StringComparison.Ordinal), t.Log.Contains(LogLevel.Warning, "is not convex"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flat_mesh_becomes_a_thin_box_that_things_can_land_on(bool onBody)
    {
        using var t = new TestWorld();
        GameObject floor;
        if (onBody)
        {
            // A falling sheet lands on the ground: a flat hull on a body would stall the contact search.
            t.Ground();
            floor = t.World.CreateObject("sheet", new Vector3(0f, 2f, 0f));
        }
        else
        {
            floor = t.World.CreateObject("sheet", new Vector3(0f, 0f, 0f));
        }

        var mesh = floor.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.Mesh = PhysicsKit.QuadMesh(4f);
        if (onBody)
        {
            // Without a body the sheet stays fixed at y = 0 and is itself the floor, as that case
            // has no ground.
            floor.AddComponent<Rigidbody>();
        }

        Assert.True(mesh.UsesThinBox);
        var thickness = mesh.Bounds.Size.Y;
        Assert.InRange(thickness, 0.01f, 0.2f);
        Assert.InRange(mesh.Bounds.Size.X, 3.99f, 4.1f);

        var ball = t.World.CreateObject("ball", new Vector3(0.3f, 4f, 0.2f));
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.Log();
        t.Host.RunSeconds(4f);

        // A fallen sheet has its underside on the ground at 0, so its top is a full thickness up;
        // the fixed one is centred on 0, so its top is at half. With a thickness of 0.1 the ball
        // of radius 0.25 comes to rest at about 0.35 or 0.3.
        var top = onBody ? thickness : thickness / 2f;
        Assert.InRange(ball.Transform.Position.Y, top + 0.2f, top + 0.3f);
        Assert.Equal(1, ballLog.Hits("sheet"));
    }

    [Fact]
    public void Replacing_a_mesh_at_run_time_reshapes_the_collider()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("piece", new Vector3(0f, 0f, 5f));
        var collider = go.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = PhysicsKit.CubeMesh(1f);
        Assert.InRange(collider.Bounds.Size.X, 0.99f, 1.02f);

        // A collider without a mesh has no shape, so the ray passes through where the cube was.
        collider.Mesh = null;
        Assert.False(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        var bigger = PhysicsKit.CubeMesh(3f);
        collider.Mesh = bigger;
        Assert.InRange(collider.Bounds.Size.X, 2.99f, 3.02f);

        // Editing the mesh in place is noticed too.
        bigger.Vertices = [.. bigger.Vertices.Select(v => v * 2f)];
        // The cube of 3 is now 6 wide and still centred at z = 5, so its near face lies at 5 - 3 =
        // 2.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.InRange(hit.Distance, 1.99f, 2.01f);
    }

    [Fact]
    public void A_contact_whose_collider_an_earlier_handler_disabled_is_dropped()
    {
        using var t = new TestWorld();
        t.Ground();
        // Both boxes start at the same height, so they touch down together and the second contact
        // is still waiting when the handler of the first runs.
        var first = t.DynamicBox("first", new Vector3(-2f, 0.6f, 0f));
        var second = t.DynamicBox("second", new Vector3(2f, 0.6f, 0f));
        var ground = t.World.Objects.First(o => o.Name == "ground");
        var groundLog = ground.Log();
        ground.AddComponent<DisableOnFirstHit>();
        var firstLog = first.Log();
        var secondLog = second.Log();

        t.Host.RunSeconds(1f);

        // Both boxes touched down in the same step; the first contact's handler switched the ground off.
        Assert.Single(groundLog.entries);
        // Which of the two contacts is handled first is left open, so only the sum is checked: one
        // box hears its hit, the other nothing.
        Assert.Equal(1, firstLog.entries.Count + secondLog.entries.Count);
        Assert.True(first.Transform.Position.Y < 0f && second.Transform.Position.Y < 0f);
    }

    /// <summary>
    /// Builds a flat square grid centred on the origin, with cells + 1 vertices along each side.
    /// For size 20 and 10 cells that makes 121 vertices, 2 apart, and 200 triangles.
    /// </summary>
    private static Rendering.Mesh Tessellated(float size, int cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var step = size / cells;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3((-size / 2f) + (x * step), 0f, (-size / 2f) + (z * step)));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Vertices are numbered row by row, so the one a row further along z is cells + 1
                // later. With 10 cells, x = 2 and z = 1 give i = 13 and up = 24, hence the
                // triangles 13, 24, 25 and 13, 25, 14, which wind the same way.
                var i = (z * (cells + 1)) + x;
                var up = i + cells + 1;
                triangles.AddRange([i, up, up + 1, i, up + 1, i + 1]);
            }
        }

        var mesh = new Rendering.Mesh { Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Needs a BoxCollider on its own object, as the ground has, and turns it off from inside the
    /// contact callback.
    /// </summary>
    private sealed class DisableOnFirstHit : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => GetComponent<BoxCollider>()!.Enabled = false;
    }
}
