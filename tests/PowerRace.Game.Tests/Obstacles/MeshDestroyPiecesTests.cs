/*
 * Checks the wall, block and car that BreakablePrefabs builds, first as geometry and then in
 * motion. The geometry tests use Volume to show that the chunks and melt pieces add up to the
 * intact mesh, and that two builds cut alike. The motion tests run one frame after building, then
 * break or melt the obstacle through MeshDestroy and follow its pieces. Build places each obstacle
 * at its own parent object.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The breakable obstacles as built for the levels: their cut chunks, melt pieces, and how they break and melt.</summary>
public sealed class MeshDestroyPiecesTests : IDisposable
{
    /// <summary>
    /// Not the default layer, so the test can tell the intact object, which takes it, from its
    /// chunks, which stay on 0.
    /// </summary>
    private const int Layer = 9;

    private readonly ObstacleWorld _scene = new();

    public enum Kind
    {
        Wall,
        Block,
        Car,
    }

    [Theory]
    [InlineData(Kind.Wall, 18, 6, "Untagged")]
    [InlineData(Kind.Block, 8, 0, Projectiles.RockTag)]
    [InlineData(Kind.Car, 12, 8, "Untagged")]
    public void The_intact_mesh_is_cut_into_closed_chunks_that_fill_it_exactly_each_with_its_own_body(Kind kind, int chunks, int meltPieces, string tag)
    {
        var destroy = Build(new BreakablePrefabs(), kind, Vector3.Zero);
        var intact = destroy.GameObject;
        Assert.Equal(Layer, intact.Layer);
        Assert.Equal(tag, intact.Tag);
        // An obstacle without melt pieces must be marked as only breakable, as the block is.
        Assert.Equal(meltPieces == 0, destroy.onlyDestroy);
        Assert.NotNull(intact.GetComponent<BoxCollider>());
        // Measured in the mesh's own space, the same space in which the pieces' local positions
        // are applied below.
        var volume = Volume(intact.GetComponent<MeshFilter>()!.SharedMesh!, Matrix4x4.Identity);

        // Outside the intact object's hierarchy, hidden until used.
        var broken = destroy.breakingPieces!;
        Assert.False(broken.IsChildOf(intact.Transform));
        Assert.False(broken.GameObject.ActiveSelf);
        Assert.Equal(chunks, broken.ChildCount);
        var total = 0f;
        foreach (var chunk in broken.Children)
        {
            var go = chunk.GameObject;
            Assert.Equal(0, go.Layer);
            Assert.Equal(tag, go.Tag);
            Assert.NotNull(go.GetComponent<BoxCollider>());
            var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
            var own = Volume(mesh, Matrix4x4.Identity);
            // An inside-out mesh gives a negative volume, so this catches wrong winding as well as
            // flat or empty chunks.
            Assert.True(own > 1e-3f, $"{go.Name} encloses no volume");
            // Mass follows the chunk's volume but does not drop below 0.2, which keeps slivers
            // from becoming almost weightless.
            Assert.Equal(Math.Max(0.2f, own * BreakablePrefabs.ChunkDensity), go.GetComponent<Rigidbody>()!.Mass, 1e-4f);

            // A body's centre of mass is its origin: the chunk's middle.
            AssertNear(Vector3.Zero, mesh.Bounds.Center, 1e-4f);
            total += Volume(mesh, Matrix4x4.CreateTranslation(chunk.LocalPosition));
        }

        // Equal sums, within 0.01 %, mean that the cuts neither lose material nor count any twice.
        Assert.Equal(volume, total, volume * 1e-4f);

        if (meltPieces == 0)
        {
            // The block ends here, having no melt group to examine.
            Assert.Null(destroy.meltingPieces);
            return;
        }

        var melting = destroy.meltingPieces!;
        Assert.False(melting.GameObject.ActiveSelf);
        Assert.Equal(meltPieces, melting.ChildCount);
        var melted = 0f;
        foreach (var piece in melting.Children)
        {
            // Melt pieces are moved by tweens, so they carry no collider or body.
            Assert.Null(piece.GetComponent<Collider>());
            Assert.Null(piece.GetComponent<Rigidbody>());
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;

            // The origin at the top: sunk to the melt floor, the whole piece is under the ground.
            Assert.Equal(0f, mesh.Bounds.Max.Y, 1e-4f);
            Assert.Equal(Material.MeltShader, piece.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName);
            melted += Volume(mesh, Matrix4x4.CreateTranslation(piece.LocalPosition));
        }

        Assert.Equal(volume, melted, volume * 1e-4f);
    }

    [Fact]
    public void Every_build_cuts_the_same_chunks()
    {
        var a = Build(new BreakablePrefabs(), Kind.Wall, Vector3.Zero);
        // A separate prefab instance and another place, so the equality rests neither on a shared
        // cache nor on the position.
        var b = Build(new BreakablePrefabs(), Kind.Wall, new Vector3(10f, 0f, 0f));

        var meshesA = a.breakingPieces!.Children.Select(c => c.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        var meshesB = b.breakingPieces!.Children.Select(c => c.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        // Vertices are compared exactly and in order, without a tolerance: the cutting has to be
        // repeatable.
        Assert.Equal(meshesA.Select(m => m.Vertices), meshesB.Select(m => m.Vertices));
        Assert.Equal(a.breakingPieces.Children.Select(c => c.LocalPosition), b.breakingPieces.Children.Select(c => c.LocalPosition));
    }

    [Theory]
    [InlineData(Kind.Wall)]
    [InlineData(Kind.Block)]
    [InlineData(Kind.Car)]
    public void A_headbutt_on_a_built_obstacle_throws_its_chunks_away_from_the_eyes_and_they_settle_on_the_ground(Kind kind)
    {
        _scene.Ground();
        var destroy = Build(new BreakablePrefabs(), kind, new Vector3(0f, 0f, 5f));
        _scene.Host.RunFrame();
        // Head height, 1.5 m in front of the obstacle's place.
        var eyes = new Vector3(0f, 1.75f, 3.5f);

        destroy.DestroyMesh(eyes);
        var bodies = destroy.BreakingBodies;
        Assert.Equal(destroy.breakingPieces!.ChildCount, bodies.Count);
        // Taken straight after the break, before a frame runs, as the distances the chunks must
        // not fall short of later.
        var before = bodies.Select(b => Across(b.Transform.Position - eyes)).ToArray();
        // A positive dot product means the chunk moves away from the eyes, whatever its exact
        // direction.
        Assert.All(bodies, b => Assert.True(Vector3.Dot(b.Velocity, b.Transform.Position - eyes) > 0f));

        // Touching neighbours appear with a gap between their colliders: nothing is flung off by overlaps.
        _scene.Host.RunFrames(2);
        // The push gives force / mass; the extra 2 m/s leaves room for two frames of gravity and
        // light contact. Overlapping colliders would push chunks apart much faster.
        Assert.All(bodies, b => Assert.InRange(b.Velocity.Length(), 0f, destroy.explodeForce / b.Mass + 2f));

        _scene.Host.RunFrames(240);
        // After about 4 s no chunk may have sunk through the ground or still be high in the air.
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 3f));
        for (var i = 0; i < bodies.Count; i++)
        {
            // Chunks may roll or rebound off each other, so 5 cm of backward drift is allowed.
            Assert.True(Across(bodies[i].Transform.Position - eyes) > before[i] - 0.05f, $"{bodies[i].Name} came back at the hero");
        }

        // Distance over the ground only, so that falling does not count as coming closer.
        static float Across(Vector3 v) => new Vector2(v.X, v.Z).Length();
    }

    [Fact]
    public void A_built_wall_melts_into_the_ground_with_the_melt_look_and_steam()
    {
        _scene.Ground();
        var destroy = Build(new BreakablePrefabs(), Kind.Wall, new Vector3(0f, 0f, 5f));
        _scene.Host.RunFrame();
        var melting = destroy.meltingPieces!;
        var melter = melting.GetComponent<Melter>()!;

        destroy.MeltMesh(Vector3.Zero);
        // The 0.25 s wait at 60 fps, after which the melt pieces have replaced the intact wall.
        _scene.Host.RunFrames(15);
        Assert.True(melting.GameObject.ActiveSelf);
        Assert.False(destroy.GameObject.ActiveSelf);

        // The pieces' animator starts the melt look in their first frame.
        _scene.Host.RunFrame();
        Assert.True(melter.MeltStarted);
        Assert.True(melter.meltParticle!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 5f), melter.MeltOrigin);
        Assert.Equal(melting.ChildCount, melter.Renderers.Count);

        // A further 0.2 s, the melter's own delay before it switches the shader on.
        _scene.Host.RunFrames(12);
        Assert.All(melter.Renderers, r => Assert.Equal(1, r.Material.GetInt(Melter.ActivateProperty)));

        // With the 13 frames already run this makes 103, about 1.7 s, longer than the 1.5 s a
        // piece can take to sink.
        _scene.Host.RunFrames(90);
        foreach (var piece in melting.Children)
        {
            Assert.Equal(MeshDestroy.MeltFloor, piece.Position.Y);
        }

        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    public void Dispose() => _scene.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The volume a closed, outward-wound mesh encloses once moved by <paramref name="placement"/>.</summary>
    private static float Volume(Mesh mesh, Matrix4x4 placement)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Summed in double, because many small terms of either sign would lose precision in float.
        var sum = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], placement);
            var b = Vector3.Transform(v[t[i + 1]], placement);
            var c = Vector3.Transform(v[t[i + 2]], placement);
            // Six times the signed volume of the tetrahedron between the origin and the triangle.
            // The corners (1,0,0), (0,1,0) and (0,0,1) give 1, thus a volume of 1/6. On a closed
            // mesh the parts outside cancel, so the position of the origin does not matter.
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }

        return (float)(sum / 6.0);
    }

    private MeshDestroy Build(BreakablePrefabs prefabs, Kind kind, Vector3 at)
    {
        // The prefab is built under this parent, so the position is set here and the prefab call
        // needs only the layer.
        var place = _scene.World.CreateObject(kind + " place", at).Transform;
        return kind switch
        {
            Kind.Wall => prefabs.Wall(place, Layer),
            Kind.Block => prefabs.Block(place, Layer),
            _ => prefabs.Car(place, Layer),
        };
    }
}
