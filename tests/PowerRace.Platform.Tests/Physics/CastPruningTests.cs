using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>
/// Sphere and box casts give up the exact sweep of shapes that cannot beat the nearest hit, and still give the very
/// hit that sweeping everything would: the nearest, ties going to the collider that joined first.
/// </summary>
public class CastPruningTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_cast_does_not_sweep_shapes_lying_wholly_beyond_its_nearest_hit(string cast)
    {
        using var t = new TestWorld();

        // In a row along the cast, well apart: the tree hands the nearest over first, and each behind it would be
        // swept in vain. They join first, so a tie could not rule them out either.
        var behind = new List<ProbeCollider>();
        for (var z = 8f; z <= 20f; z += 3f)
        {
            behind.Add(Probe(t, $"behind {z}", new Vector3(0f, 0f, z)));
        }

        var near = Probe(t, "near", new Vector3(0f, 0f, 4f));
        Settle(t, [near, .. behind]);

        Assert.True(Cast(t, cast, 25f, out var hit));
        Assert.Same(near.GameObject, hit.GameObject);
        Assert.True(near.Supports > 0);
        Assert.All(behind, probe => Assert.Equal(0, probe.Supports));

        // Without the one in front, the first behind it is the hit, and the rest are still spared.
        near.Enabled = false;
        Settle(t, behind);
        Assert.True(Cast(t, cast, 25f, out hit));
        Assert.Same(behind[0].GameObject, hit.GameObject);
        Assert.All(behind.Skip(1), probe => Assert.Equal(0, probe.Supports));
    }

    [Fact]
    public void A_shape_whose_box_the_cast_reaches_as_soon_as_the_nearest_hit_is_still_swept()
    {
        using var t = new TestWorld();
        var a = Probe(t, "a", new Vector3(-0.6f, 0f, 5f));
        var b = Probe(t, "b", new Vector3(0.6f, 0f, 5f));
        Settle(t, [a, b]);

        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 20f));
        Assert.True(a.Supports > 0);
        Assert.True(b.Supports > 0);
        Assert.True(hit.Collider == a || hit.Collider == b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_cast_among_many_colliders_gives_the_nearest_of_their_own_casts_ties_to_the_first_joined(int seed)
    {
        using var t = new TestWorld();
        var random = new Random(seed);
        var colliders = new List<Collider>();

        // On a coarse grid, many faces sit at the same distance from the casts, so ties are common.
        for (var i = 0; i < 24; i++)
        {
            var position = new Vector3(random.Next(-3, 4) * 0.5f, random.Next(-2, 3) * 0.5f, random.Next(2, 12));
            var go = random.Next(3) == 0
                ? Sphere(t, $"s{i}", position, 0.5f, layer: i)
                : t.StaticBox($"b{i}", position, new Vector3(1f, 1f, random.Next(1, 3)), layer: i);
            colliders.Add(go.GetComponent<Collider>()!);
        }

        var physics = t.World.Physics;
        for (var c = 0; c < 40; c++)
        {
            var origin = new Vector3(random.Next(-4, 5) * 0.25f, random.Next(-4, 5) * 0.25f, 0f);
            var direction = c % 4 == 0 ? Vector3.UnitZ : Vector3.Normalize(new Vector3(random.Next(-2, 3) * 0.05f, random.Next(-2, 3) * 0.05f, 1f));
            var radius = 0.25f + (random.Next(4) * 0.25f);
            var reach = random.Next(3) == 0 ? float.PositiveInfinity : random.Next(4, 14);
            var turn = Quaternion.CreateFromYawPitchRoll(random.Next(4) * 0.3f, 0f, random.Next(3) * 0.2f);

            // The reference: each collider cast alone (the mask picks its layer), then the nearest, the first joined at a tie.
            (float Distance, int Index, RaycastHit Hit)? expectedSphere = null;
            (float Distance, int Index, RaycastHit Hit)? expectedBox = null;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (physics.SphereCast(origin, radius, direction, out var alone, reach, 1 << i) && (expectedSphere is null || alone.Distance < expectedSphere.Value.Distance))
                {
                    expectedSphere = (alone.Distance, i, alone);
                }

                if (physics.BoxCast(origin, new Vector3(radius), direction, out alone, turn, reach, 1 << i) && (expectedBox is null || alone.Distance < expectedBox.Value.Distance))
                {
                    expectedBox = (alone.Distance, i, alone);
                }
            }

            var sphereHit = physics.SphereCast(origin, radius, direction, out var sphere, reach);
            var boxHit = physics.BoxCast(origin, new Vector3(radius), direction, out var box, turn, reach, PhysicsWorld.AllLayers);
            Assert.Equal(expectedSphere is not null, sphereHit);
            Assert.Equal(expectedBox is not null, boxHit);
            if (expectedSphere is { } s)
            {
                Assert.Equal(s.Hit, sphere);
            }

            if (expectedBox is { } b)
            {
                Assert.Equal(b.Hit, box);
            }
        }
    }

    private static bool Cast(TestWorld t, string cast, float reach, out RaycastHit hit) => cast == "sphere"
        ? t.World.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, reach)
        : t.World.Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f), reach, PhysicsWorld.AllLayers, false);

    /// <summary>Builds the physics (which looks the shapes up too) and starts the counts afresh.</summary>
    private static void Settle(TestWorld t, IEnumerable<ProbeCollider> probes)
    {
        t.Host.RunFrames(1);
        foreach (var probe in probes)
        {
            probe.Supports = 0;
        }
    }

    private static GameObject Sphere(TestWorld t, string name, Vector3 position, float radius, int layer)
    {
        var go = t.World.CreateObject(name, position);
        go.Layer = layer;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    private static ProbeCollider Probe(TestWorld t, string name, Vector3 position) =>
        t.World.CreateObject(name, position).AddComponent<ProbeCollider>();

    /// <summary>A ball of radius 0.5 that counts how often its surface is looked up, which an exact sweep does many times.</summary>
    internal sealed class ProbeCollider : Collider
    {
        public int Supports;

        internal override RigidBodyShape CreateCore(Vector3 scale, bool onBody) => new CountedBall(this);

        internal override void PlaceCore(Vector3 scale, out Vector3 offset, out JMatrix linear)
        {
            offset = Vector3.Zero;
            linear = JMatrix.Identity;
        }
    }

    private sealed class CountedBall(ProbeCollider owner) : RigidBodyShape
    {
        public override void SupportMap(in JVector direction, out JVector result)
        {
            owner.Supports++;
            result = JVector.Normalize(direction) * 0.5f;
        }

        public override void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
