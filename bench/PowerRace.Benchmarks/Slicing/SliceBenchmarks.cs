using System.Numerics;
using BenchmarkDotNet.Attributes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;

namespace PowerRace.Benchmarks.Slicing;

/// <summary>
/// Slicing a closed 10,000-triangle sphere with caps, alone and with the convex collider of each piece built,
/// as a laser cut does it.
/// </summary>
[MemoryDiagnoser]
public class SliceBenchmarks
{
    private static readonly Vector3 Point = new(0.02f, 0.05f, -0.03f);
    private static readonly Vector3 Normal = new(0.3f, 1f, -0.2f);

    private Mesh _sphere = null!;
    private World _world = null!;
    private MeshCollider _lower = null!;
    private MeshCollider _upper = null!;

    /// <summary>Smooth: vertices shared between faces (about 5,000); flat: three of its own per face (30,000).</summary>
    [Params(false, true)]
    public bool Flat { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // 100 segments and 51 rings: 200 pole triangles and 49 bands of 200.
        _sphere = MeshBuilder.Sphere(0.5f, 100, 51, Flat);
        if (_sphere.TriangleIndexCount != 30_000)
        {
            throw new InvalidOperationException($"The sphere has {_sphere.TriangleIndexCount / 3} triangles, not 10,000.");
        }

        _world = new World(new WorldOptions { Seed = 1 });
        _lower = Piece("lower");
        _upper = Piece("upper");
        _world.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Physics.Dispose();

    [Benchmark(Baseline = true)]
    public int SliceWithCaps()
    {
        MeshSlicer.Slice(_sphere, Point, Normal, out var positive, out var negative);
        return positive!.TriangleIndexCount + negative!.TriangleIndexCount;
    }

    /// <summary>The slice, then each piece's convex mesh collider rebuilt on its body (hull of at most 48 sampled points).</summary>
    [Benchmark]
    public void SliceAndBuildColliders()
    {
        MeshSlicer.Slice(_sphere, Point, Normal, out var positive, out var negative);
        _upper.Mesh = positive;
        _lower.Mesh = negative;
        _world.Physics.SyncTransforms();
    }

    private MeshCollider Piece(string name)
    {
        var go = _world.CreateObject(name, new Vector3(0, 10, 0));
        var collider = go.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = _sphere;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return collider;
    }
}
