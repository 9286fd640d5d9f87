/*
 * Checks where colliders lie and how large they are once scale, rotation, offsets and meshes are
 * applied. No test here runs a frame: each changes an object and then reads Bounds or casts a ray,
 * so the physics has to take up the change when it is asked. Expected values are plain arithmetic
 * on shapes of known size, compared within small tolerances.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Each row gives the kind, the object's scale and the expected size of the bounds. The capsule
    /// is 2 long and 1 across before scaling, so a scale of 2 along its axis gives 4 by 1 by 1. For
    /// capsuleY a scale of 2 on z doubles only the width, and 2 long by 2 across fills a cube of 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ScaledShapes => new()
    {
        // Boxes scale on every axis; spheres by the largest scale; capsules along their axis and round across it.
        { "box", new Vector3(2f, 1f, 3f), new Vector3(2f, 1f, 3f) },
        { "sphere", new Vector3(1f, 3f, 1f), new Vector3(3f, 3f, 3f) },
        { "capsuleX", Vector3.One, new Vector3(2f, 1f, 1f) },
        { "capsuleX", new Vector3(2f, 1f, 1f), new Vector3(4f, 1f, 1f) },
        { "capsuleY", new Vector3(1f, 1f, 2f), new Vector3(2f, 2f, 2f) },
        { "mesh", new Vector3(1f, 2f, 1f), new Vector3(1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void The_object_scale_applies_to_each_kind_of_collider(string kind, Vector3 scale, Vector3 size)
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject(kind, new Vector3(1f, 2f, 3f));
        go.Transform.LocalScale = scale;
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            "mesh" => AddMesh(go),
            _ => AddCapsule(go, kind == "capsuleX" ? CapsuleDirection.X : CapsuleDirection.Y),
        };

        AssertNear(size, collider.Bounds.Size, 0.03f);
        AssertNear(new Vector3(1f, 2f, 3f), collider.Bounds.Center, 0.01f);
    }

    [Fact]
    public void A_mesh_collider_added_without_a_mesh_takes_the_mesh_its_object_draws_and_a_given_one_stays()
    {
        using var t = new TestWorld();
        var drawn = PhysicsKit.CubeMesh(2f);
        var piece = t.World.CreateObject("piece", new Vector3(0f, 5f, 0f));
        piece.AddComponent<Rendering.MeshFilter>().SharedMesh = drawn;
        var taken = piece.AddComponent<MeshCollider>();
        taken.Convex = true;
        Assert.Same(drawn, taken.Mesh);
        AssertNear(new Vector3(2f), taken.Bounds.Size, 0.03f);

        var given = PhysicsKit.CubeMesh(0.5f);
        var other = t.World.CreateObject("other");
        other.AddComponent<Rendering.MeshFilter>().SharedMesh = drawn;
        // The mesh is assigned while the build is still open, and the collider must keep it once
        // the build ends, although its object draws another one.
        using (t.World.BeginBuild())
        {
            other.AddComponent<MeshCollider>().Mesh = given;
        }

        Assert.Same(given, other.GetComponent<MeshCollider>()!.Mesh);
    }

    [Fact]
    public void Centre_offsets_scale_and_rotate_with_the_object_and_follow_a_scale_changed_at_run_time()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("offset", Vector3.Zero);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 2f);

        // Forward turned to +x.
        AssertNear(new Vector3(2f, 0f, 0f), box.Bounds.Center, 0.01f);

        // Doubling the local z scale moves the centre from 2 to 4 and stretches the box from 1 to
        // 2, both along world x because of the quarter turn. The ray coming from x = 10 therefore
        // meets the near face at 4 + 1 = 5.
        go.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        AssertNear(new Vector3(4f, 0f, 0f), box.Bounds.Center, 0.01f);
        AssertNear(new Vector3(2f, 1f, 1f), box.Bounds.Size, 0.02f);
        Assert.True(t.World.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out var hit));
        Assert.InRange(hit.Point.X, 4.99f, 5.01f);
    }

    [Fact]
    public void A_child_collider_that_moves_against_its_body_is_found_where_it_now_is()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("arm", Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var hand = t.World.CreateObject("hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var box = hand.AddComponent<BoxCollider>();
        AssertNear(new Vector3(0f, 0f, 2f), box.Bounds.Center, 0.01f);

        hand.Transform.LocalPosition = new Vector3(0f, 3f, 2f);
        // The box is now centred at y = 3 with a half height of 0.5, so a ray from above stops at
        // 3.5. The hit names the child as its object but the parent's body as its rigidbody.
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(hand, hit.GameObject);
        Assert.Same(rb, hit.Rigidbody);
        Assert.InRange(hit.Point.Y, 3.49f, 3.51f);
    }

    private static MeshCollider AddMesh(GameObject go)
    {
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.Mesh = PhysicsKit.CubeMesh();
        return mesh;
    }

    /// <summary>
    /// Height counts the round ends: radius 0.5 and height 2 make a capsule 2 long in all.
    /// </summary>
    private static CapsuleCollider AddCapsule(GameObject go, CapsuleDirection direction)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        return capsule;
    }

    /// <summary>
    /// The tolerance limits the straight-line distance between the two points, not the error on
    /// each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
