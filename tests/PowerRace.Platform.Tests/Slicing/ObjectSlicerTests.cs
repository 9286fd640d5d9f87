/*
 * Runs ObjectSlicer.Slice on objects in a TestWorld and checks what becomes of the object, its
 * renderer and the world around it. A successful cut returns two pieces: the object itself with
 * its mesh replaced, then a new object holding the other side. Block builds the object, and
 * MeshOf, WorldVertices and WorldVolume read its present state, so anything to be compared with
 * the uncut object must be read before slicing. Each test has its own world, but the Body and
 * Inside materials are shared between tests and must stay unchanged.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;
using PowerRace.Platform.Tests.Support;
using static PowerRace.Platform.Tests.Slicing.SliceGeometry;

namespace PowerRace.Platform.Tests.Slicing;

public class ObjectSlicerTests
{
    private static readonly Material Body = new("body");
    /// <summary>
    /// Its name matters as well as its identity: the slicer compares it with the name of the
    /// object's last material to decide whether a new slot is needed.
    /// </summary>
    private static readonly Material Inside = new("inside");

    /// <summary>
    /// The mesh and materials are assigned as they are, one material per sub-mesh in order, so a
    /// test can later check by reference that they were left alone.
    /// </summary>
    private static GameObject Block(TestWorld t, Mesh mesh, Material?[] materials, GameObject? parent = null)
    {
        var go = t.Create("block", parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return go;
    }

    /// <summary>
    /// Returns the mesh the object has now: the whole one before a cut, its own part afterwards.
    /// The object must have a mesh filter with a mesh.
    /// </summary>
    private static Mesh MeshOf(GameObject go) => go.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Without a sub-mesh each vertex comes once. With one, the vertices follow its triangle
    /// indices, so shared corners repeat, which does no harm to checks that look at every point.
    /// </summary>
    private static Vector3[] WorldVertices(GameObject go, int? subMesh = null)
    {
        var mesh = MeshOf(go);
        var matrix = go.Transform.LocalToWorldMatrix;
        var indexes = subMesh is { } s ? mesh.GetTriangles(s) : Enumerable.Range(0, mesh.Vertices.Length).ToArray();
        return [.. indexes.Select(i => Vector3.Transform(mesh.Vertices[i], matrix))];
    }

    /// <summary>
    /// The determinant is the factor by which the transform scales volume: a uniform scale of 3
    /// gives 27.
    /// </summary>
    private static double WorldVolume(GameObject go) => Volume(MeshOf(go)) * go.Transform.LocalToWorldMatrix.GetDeterminant();

    [Fact]
    public void The_object_keeps_the_side_opposite_the_normal_and_a_bare_new_object_takes_the_other()
    {
        using var t = new TestWorld();
        var block = Block(t, MeshBuilder.Box(new Vector3(2, 1, 1)), [Body]);
        // The box is 2 wide and centred on x = 3, so it spans 2 to 4, and a cut through its
        // position leaves 2 to 3 and 3 to 4.
        block.Transform.Position = new Vector3(3, 1, 5);
        // Layer and tag are set to values other than the defaults, or the test could not tell a
        // bare new piece from one that copied them.
        block.Layer = 7;
        block.Tag = "cuttable";

        var pieces = ObjectSlicer.Slice(block, block.Transform.Position, Vector3.UnitX, Inside);

        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Length);
        Assert.Same(block, pieces[0]);
        var piece = pieces[1];
        Assert.NotSame(block, piece);

        // The object keeps the left half (smaller x), the new piece the right one.
        var kept = block.GetComponent<MeshRenderer>()!.Bounds;
        var cut = piece.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(2f, kept.Min.X, 5);
        Assert.Equal(3f, kept.Max.X, 5);
        Assert.Equal(3f, cut.Min.X, 5);
        Assert.Equal(4f, cut.Max.X, 5);

        // Only a mesh and a renderer, on layer 0 with the default tag; the object keeps its own layer and tag.
        Assert.Equal([typeof(Transform), typeof(MeshFilter), typeof(MeshRenderer)], piece.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal(0, piece.Layer);
        Assert.Equal(GameObject.DefaultTag, piece.Tag);
        Assert.Equal(7, block.Layer);
        Assert.Equal("cuttable", block.Tag);
        Assert.Contains(piece, t.World.Objects);
    }

    [Fact]
    public void A_turned_scaled_child_is_cut_along_the_world_plane_and_its_piece_takes_the_same_place()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Both scales are uniform, 2 here and 1.5 on the child. The world-plane checks at the end
        // depend on that.
        parent.Transform.LocalScale = new Vector3(2f);
        var block = Block(t, MeshBuilder.IcoSphere(0.5f, 2), [Body], parent);
        block.Transform.LocalPosition = new Vector3(0.5f, 0, 1);
        block.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        block.Transform.LocalScale = new Vector3(1.5f);
        // Must be measured before the cut, because slicing replaces the block's mesh.
        var volume = WorldVolume(block);
        var point = block.Transform.Position + new Vector3(0.2f, 0.3f, -0.1f);
        // Not of unit length on purpose of the checks: the distance of a cap point from the plane
        // is therefore taken along the normalised vector.
        var normal = new Vector3(0.3f, 1, -0.2f);

        var pieces = ObjectSlicer.Slice(block, point, normal, Inside)!;

        var piece = pieces[1];
        Assert.Same(parent.Transform, piece.Transform.Parent);
        Assert.Equal(block.Transform.LocalScale, piece.Transform.LocalScale);
        // Equal world matrices mean the new piece appears exactly where its half was, though it is
        // a separate child of the same parent.
        AssertClose(block.Transform.LocalToWorldMatrix, piece.Transform.LocalToWorldMatrix);

        // With a uniform scale the plane carried into the object's space is the world plane itself.
        Assert.True(WorstSide(WorldVertices(block), point, normal, -1) < 1e-4f, "a vertex of the kept part lies above the plane");
        Assert.True(WorstSide(WorldVertices(piece), point, normal, +1) < 1e-4f, "a vertex of the new piece lies below the plane");
        Assert.All(WorldVertices(piece, 1), p => Assert.Equal(0f, Vector3.Dot(p - point, Vector3.Normalize(normal)), 4));
        Assert.Equal(volume, WorldVolume(block) + WorldVolume(piece), 1e-4 * volume);
    }

    [Fact]
    public void With_an_uneven_scale_the_normal_is_carried_by_the_rotation_alone()
    {
        // Scale 2 along x: the object-space normal stays (1, 1, 0), so in the world the cut runs along x / 2 + y = 0.
        using var t = new TestWorld();
        // In object space the cut is x + y = 0. World x is twice object x, so the cap satisfies x
        // / 2 + y = 0: the object point (0.5, -0.5) lands on (1, -0.5).
        var block = Block(t, MeshBuilder.Box(1f), [Body]);
        block.Transform.LocalScale = new Vector3(2, 1, 1);

        var pieces = ObjectSlicer.Slice(block, Vector3.Zero, new Vector3(1, 1, 0), Inside)!;

        Assert.All(WorldVertices(pieces[1], 1), p => Assert.Equal(0f, (p.X / 2) + p.Y, 5));
        // Rules out the plane as given in world space, where x + y would be 0 for the whole cap.
        // At (1, -0.5) it is 0.5.
        Assert.Contains(WorldVertices(pieces[1], 1), p => MathF.Abs(p.X + p.Y) > 0.1f);
    }

    [Theory]
    [InlineData("paint", 3)]
    [InlineData("inside", 2)]
    public void The_cap_material_is_added_last_unless_the_last_material_already_bears_its_name(string lastName, int expectedSlots)
    {
        using var t = new TestWorld();
        // The boxes are stacked along y, so the plane x = 0 cuts both and each part gets a cap of
        // area 2.
        var twoParts = MeshBuilder.Combine(
        [
            MeshPart.At(MeshBuilder.Box(1f), new Vector3(0, -0.5f, 0), Vector4.One, subMesh: 0),
            MeshPart.At(MeshBuilder.Box(1f), new Vector3(0, 0.5f, 0), Vector4.One, subMesh: 1),
        ]);
        // Even when it is called "inside" this is a different object from Inside, so finding it
        // still in its slot shows that the match goes by name and keeps the existing material.
        var last = new Material(lastName);
        var block = Block(t, twoParts, [Body, last]);

        var pieces = ObjectSlicer.Slice(block, Vector3.Zero, Vector3.UnitX, Inside)!;

        foreach (var piece in pieces)
        {
            var materials = piece.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal(expectedSlots, materials.Length);
            Assert.Same(Body, materials[0]);
            Assert.Same(last, materials[1]);
            Assert.Equal("inside", materials[^1]!.Name);
            var mesh = MeshOf(piece);
            Assert.Equal(expectedSlots, mesh.SubMeshCount);

            // The cut faces are drawn from the last slot: a new one, or the one already named for them.
            var side = expectedSlots == 3 ? 0 : Area(twoParts, 1) / 2;
            // With a new slot the last sub-mesh holds just the cap, 0 + 2. With the slot reused it
            // also holds half of the upper box's surface, 3 + 2 = 5.
            Assert.Equal(side + 2, Area(mesh, expectedSlots - 1), 4);
        }
    }

    [Fact]
    public void A_piece_cut_again_keeps_one_cap_material_and_one_cap_sub_mesh()
    {
        using var t = new TestWorld();
        var block = Block(t, MeshBuilder.Box(1f), [Body]);

        var first = ObjectSlicer.Slice(block, Vector3.Zero, Vector3.UnitX, Inside)!;
        // The first piece is the block itself, already capped once. The second cap material is a
        // new object of the same name, so the slot from the first cut must be reused.
        var second = ObjectSlicer.Slice(first[0], Vector3.Zero, Vector3.UnitY, new Material("inside"))!;

        foreach (var piece in second)
        {
            var materials = piece.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal([Body, Inside], materials);
            Assert.Equal(2, MeshOf(piece).SubMeshCount);
            AssertWatertight(MeshOf(piece), piece.Name);

            // A quarter of the box: half of the first cap plus the new cap, both in the cap sub-mesh.
            Assert.Equal(0.5 + 0.5, Area(MeshOf(piece), 1), 4);
        }
    }

    [Fact]
    public void Both_pieces_draw_what_the_object_drew_its_own_tinted_copy_included()
    {
        using var t = new TestWorld();
        var block = Block(t, MeshBuilder.Box(1f), [Body]);
        var red = new Vector4(1, 0, 0, 1);
        // The tint goes through the renderer's own material copy, not the shared one, so a piece
        // given only the shared materials would come out untinted.
        block.GetComponent<MeshRenderer>()!.Material.Color = red;

        var pieces = ObjectSlicer.Slice(block, Vector3.Zero, Vector3.UnitZ, Inside)!;

        Assert.All(pieces, p => Assert.Equal(red, p.GetComponent<MeshRenderer>()!.GetDrawMaterial(0)!.Color));
        // Body is shared by the other tests and must keep its white colour.
        Assert.Equal(Vector4.One, Body.Color);
    }

    public static TheoryData<string, Vector3, Vector3> Misses => new()
    {
        { "beside it", new Vector3(5, 0, 0), Vector3.UnitX },
        { "on its top face", new Vector3(0, 0.5f, 0), Vector3.UnitY },
        { "touching a corner", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_misses_changes_nothing_creates_nothing_and_logs_nothing(string label, Vector3 point, Vector3 normal)
    {
        _ = label;
        using var t = new TestWorld();
        var box = MeshBuilder.Box(1f);
        var block = Block(t, box, [Body]);
        // Counted after the block is created, so a piece that was made and left in the world would
        // show.
        var objects = t.World.Objects.Count;

        Assert.Null(ObjectSlicer.Slice(block, point, normal, Inside));

        Assert.Equal(objects, t.World.Objects.Count);
        // The very same mesh object must remain, not an equal copy.
        Assert.Same(box, MeshOf(block));
        Assert.Equal([Body], block.GetComponent<MeshRenderer>()!.SharedMaterials);
        // A miss is a normal outcome and stays silent, unlike an object without a mesh, which logs
        // an error.
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void An_object_without_a_mesh_is_not_sliced_and_the_error_names_it()
    {
        using var t = new TestWorld();
        var bare = t.Create("bare");
        // It has a renderer but no mesh filter, so the missing mesh is the reason for the refusal.
        // The call returns null, as for a miss, and only the log tells the two apart.
        bare.AddComponent<MeshRenderer>();
        var objects = t.World.Objects.Count;

        Assert.Null(ObjectSlicer.Slice(bare, Vector3.Zero, Vector3.UnitX, Inside));

        Assert.True(t.Log.Contains(LogLevel.Error, "'bare' cannot be sliced"));
        Assert.Equal(objects, t.World.Objects.Count);
    }

    [Fact]
    public void Pieces_take_convex_mesh_colliders_and_fall_as_bodies()
    {
        using var t = new TestWorld();
        var block = Block(t, MeshBuilder.Sphere(0.5f, 16, 9), [Body]);
        block.Transform.Position = new Vector3(0, 5, 0);

        var pieces = ObjectSlicer.Slice(block, block.Transform.Position, new Vector3(1, 0.2f, 0), Inside)!;
        foreach (var piece in pieces)
        {
            // Each collider gets the piece's own cut mesh and is made convex before the rigid body
            // is added, so the simulation starts with finished shapes.
            var collider = piece.AddComponent<MeshCollider>();
            collider.Mesh = MeshOf(piece);
            collider.Convex = true;
            piece.AddComponent<Rigidbody>();
        }

        t.Host.RunFrames(30);

        // Both pieces start at y = 5, the block's position, so each must have fallen by more than
        // 0.5. The empty log shows that the cut meshes were accepted as colliders without
        // complaint.
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y < 4.5f, $"{p.Name} stays at {p.Transform.Position}"));
        Assert.Empty(t.Log.Entries);
    }

    /// <summary>
    /// Compares element by element to four decimals, as matrices built from float rotations need
    /// not match to the last bit.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 4);
            }
        }
    }
}
