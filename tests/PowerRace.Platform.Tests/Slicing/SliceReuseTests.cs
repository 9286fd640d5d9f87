/*
 * Checks that a cut made with a reused slicing run equals one made with a new run. The two
 * comparing tests cut through MeshSlicer.Slice, repeat the last cut with FreshSlice on a SliceRun
 * built for it alone, and hand both pairs of parts to AssertSameBits. A third test calls
 * SliceRun.Rent and Return directly to pin which run is handed out. The work runs on a new thread
 * each time through RunOnOwnThread, so runs kept by earlier tests on the runner's threads play no
 * part.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;

namespace PowerRace.Platform.Tests.Slicing;

/// <summary>
/// The slicer keeps its working tables and lists from cut to cut: whatever was cut before, a cut must come out
/// bit for bit as it does from a run that never cut anything.
/// </summary>
public class SliceReuseTests
{
    /// <summary>
    /// Must stay above Cuts: static initialisers run in textual order, and Cuts would otherwise
    /// read a zero vector here.
    /// </summary>
    private static readonly Vector3 Tilted = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));

    /// <summary>Meshes that differ in size, vertex data, sub-meshes and cap shape, each with a plane through it.</summary>
    private static readonly (Func<Mesh> Mesh, Vector3 Point, Vector3 Normal, int? Cap)[] Cuts =
    [
        (() => MeshBuilder.Sphere(0.5f, 40, 21, false), new Vector3(0.02f, 0.05f, -0.03f), Tilted, null),
        (() => SliceShapes.RingWithPillar(), new Vector3(2.5f, 0.5f, 2.5f), Vector3.UnitY, null),
        (Coloured, new Vector3(0.5f, 1.2f, 0.5f), Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), null),
        (() => MeshBuilder.Sphere(1.5f, 12, 7, true), new Vector3(0.1f, -0.2f, 0f), Vector3.UnitX, null),
        (TwoSubMeshes, new Vector3(1.5f, 0.5f, 0.5f), Vector3.UnitX, 1),
        (() => SliceShapes.UBlock(), new Vector3(1.5f, 1.5f, 0.5f), Vector3.Normalize(new Vector3(0.2f, 1f, 0f)), null),
    ];

    /// <summary>
    /// Yields indices into Cuts for each ordered pair, a cut followed by itself included: 6 cuts
    /// give 36 rows. Order matters because a large cut before a small one leaves different contents
    /// behind than the reverse.
    /// </summary>
    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        for (var before = 0; before < Cuts.Length; before++)
        {
            for (var after = 0; after < Cuts.Length; after++)
            {
                data.Add(before, after);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_cut_after_another_cut_gives_exactly_what_a_fresh_slicer_gives(int before, int after)
    {
        // Run on a thread of its own, so this thread's kept run is the one the earlier cut leaves behind.
        var (shared, fresh) = RunOnOwnThread(() =>
        {
            Slice(Cuts[before], out _);
            Slice(Cuts[after], out var reused);
            return (reused, FreshSlice(Cuts[after]));
        });

        AssertSameBits(fresh.Positive, shared.Positive);
        AssertSameBits(fresh.Negative, shared.Negative);
    }

    [Fact]
    public void A_miss_and_a_failed_cut_in_between_leave_nothing_behind_for_the_next_cut()
    {
        var (shared, fresh) = RunOnOwnThread(() =>
        {
            var sphere = Cuts[0];
            Slice(sphere, out _);

            // Far off the mesh: every vertex on one side.
            Assert.False(MeshSlicer.Slice(sphere.Mesh(), new Vector3(0f, 9f, 0f), Vector3.UnitY, out _, out _));
            // A relative tolerance of 0.5 is out of range, so this call ends in an exception
            // instead of a result.
            Assert.Throws<ArgumentOutOfRangeException>(() => MeshSlicer.Slice(sphere.Mesh(), Vector3.Zero, Vector3.UnitY, out _, out _, new SliceOptions { RelativeTolerance = 0.5f }));
            // The ring with its pillar differs in shape from the sphere cut above, so leftovers
            // from the sphere would show up in the comparison.
            Slice(Cuts[1], out var reused);
            return (reused, FreshSlice(Cuts[1]));
        });

        AssertSameBits(fresh.Positive, shared.Positive);
        AssertSameBits(fresh.Negative, shared.Negative);
    }

    /// <summary>
    /// Pins the keeping rule: second goes back first and is the one rented again, so returning
    /// first afterwards does not displace it.
    /// </summary>
    [Fact]
    public void A_run_rented_while_another_is_out_is_a_different_one()
    {
        RunOnOwnThread(() =>
        {
            var first = SliceRun.Rent();
            var second = SliceRun.Rent();
            Assert.NotSame(first, second);
            SliceRun.Return(second);
            SliceRun.Return(first);
            var again = SliceRun.Rent();
            Assert.Same(second, again);
            SliceRun.Return(again);
            return 0;
        });
    }

    private static void Slice((Func<Mesh> Mesh, Vector3 Point, Vector3 Normal, int? Cap) cut, out (Mesh Positive, Mesh Negative) parts)
    {
        Assert.True(MeshSlicer.Slice(cut.Mesh(), cut.Point, cut.Normal, out var positive, out var negative, new SliceOptions { CapSubMesh = cut.Cap }));
        parts = (positive, negative);
    }

    /// <summary>
    /// Goes round MeshSlicer and drives a new SliceRun directly, so it has to pass Begin what the
    /// public call works from: a unit normal, the default tolerance and a cap index. With no cap
    /// chosen the index is SubMeshCount, one past the last, so a mesh with one sub-mesh gets its
    /// caps in sub-mesh 1.
    /// </summary>
    private static (Mesh Positive, Mesh Negative) FreshSlice((Func<Mesh> Mesh, Vector3 Point, Vector3 Normal, int? Cap) cut)
    {
        var mesh = cut.Mesh();
        using var run = new SliceRun();
        run.Begin(mesh, cut.Point, Vector3.Normalize(cut.Normal), SliceOptions.Default.RelativeTolerance, cut.Cap ?? mesh.SubMeshCount);
        Assert.True(run.Run(out var positive, out var negative));
        return (positive!, negative!);
    }

    /// <summary>
    /// An exception that escapes a raw thread ends the whole test process, so failures, failed
    /// asserts included, are caught there and rethrown here with their full text. Join comes before
    /// either local is read, so the work has finished writing them.
    /// </summary>
    private static T RunOnOwnThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException($"The cut on its own thread failed: {failure}");
        }

        return result;
    }

    /// <summary>
    /// Arrays are compared element by element, so the order of vertices and triangles counts as
    /// well as the shape. The sub-mesh counts are compared before the loop, which then asks both
    /// meshes for the same indices.
    /// </summary>
    private static void AssertSameBits(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.SubMeshCount, actual.SubMeshCount);
        for (var s = 0; s < expected.SubMeshCount; s++)
        {
            Assert.Equal(expected.GetTriangles(s), actual.GetTriangles(s));
        }
    }

    /// <summary>A block with vertex colours and no normals, so the parts blend colours and work their normals out.</summary>
    private static Mesh Coloured()
    {
        var source = SliceShapes.LBlock();
        var colors = new Vector4[source.Vertices.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var v = source.Vertices[i];
            // The L block spans 0 to 3 in x and y and 0 to 1 in z, so each channel stays within 0
            // to 1: corner (3, 1, 0) becomes (1, 1/3, 0, 1).
            colors[i] = new Vector4(v.X / 3f, v.Y / 3f, v.Z, 1f);
        }

        var mesh = new Mesh { Name = "coloured", Vertices = source.Vertices, Colors = colors };
        mesh.SetSubMeshes([source.Triangles]);
        return mesh;
    }

    /// <summary>A block whose triangles are split over two sub-meshes, cut with its caps going into the second.</summary>
    private static Mesh TwoSubMeshes()
    {
        var source = SliceShapes.UBlock();
        var all = source.Triangles;
        // Dividing by 6 before multiplying by 3 keeps the split on a whole triangle: the U block's
        // 180 indices split at 90, giving 30 triangles to each side.
        var half = all.Length / 6 * 3;
        var mesh = new Mesh { Name = "two sub-meshes", Vertices = source.Vertices, Normals = source.Normals, Uvs = source.Uvs };
        mesh.SetSubMeshes([all[..half], all[half..]]);
        return mesh;
    }
}
