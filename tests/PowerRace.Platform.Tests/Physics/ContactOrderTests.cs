using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>
/// What one step or one query finds comes out in the order the colliders joined the physics, never in the order
/// of Jitter's hash sets or its tree (whose box margins are random per process), so a seed repeats across runs.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ContactOrderTests
{
    // Created in this order, placed in a scrambled order along x, so neither place nor tree layout gives it.
    private static readonly int[] Slots = [4, 1, 6, 0, 3, 7, 2, 5];

    private static string[] Names(string prefix) => [.. Slots.Select((_, i) => $"{prefix} {i}")];

    [Fact]
    public void A_plank_landing_on_several_posts_in_one_step_hears_them_in_creation_order()
    {
        using var t = new TestWorld();
        for (var i = 0; i < Slots.Length; i++)
        {
            t.StaticBox($"post {i}", new Vector3(Slots[i] * 1.5f, 0f, 0f), new Vector3(0.5f, 1f, 0.5f));
        }

        var plank = t.World.CreateObject("plank", new Vector3(5.25f, 0.7f, 0f));
        plank.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.2f, 1f);
        plank.AddComponent<Rigidbody>().Mass = 2f;
        var log = plank.Log();

        t.Host.RunSeconds(0.5f);

        Assert.Equal(Names("hit post"), log.entries);
    }

    [Fact]
    public void A_body_that_starts_inside_several_triggers_enters_them_in_creation_order()
    {
        using var t = new TestWorld();
        for (var i = 0; i < Slots.Length; i++)
        {
            t.StaticBox($"zone {i}", new Vector3(Slots[i] * 0.25f, 0f, 0f), new Vector3(0.5f, 2f, 2f), trigger: true);
        }

        var ball = t.DynamicBox("ball", new Vector3(0.875f, 0f, 0f), gravity: false);
        ball.GetComponent<BoxCollider>()!.Size = new Vector3(2.5f, 0.5f, 0.5f);
        var log = ball.Log();

        t.Host.RunFrame();

        Assert.Equal(Names("enter zone"), log.entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlap_query_lists_what_it_finds_in_creation_order(bool dynamic)
    {
        using var t = new TestWorld();
        var expected = new List<Collider>();
        for (var i = 0; i < Slots.Length; i++)
        {
            var position = new Vector3(MathF.Cos(Slots[i] * 0.8f), MathF.Sin(Slots[i] * 0.8f), Slots[i] * 0.1f) * 0.6f;
            var go = dynamic ? t.DynamicBox($"box {i}", position, gravity: false) : t.StaticBox($"box {i}", position, new Vector3(0.3f));
            go.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f);
            expected.Add(go.GetComponent<BoxCollider>()!);
        }

        var found = new List<Collider>();
        t.Host.RunFrame();

        Assert.Equal(Slots.Length, t.World.Physics.OverlapSphere(Vector3.Zero, 1.5f, found));
        Assert.Equal(expected, found);
    }

    public enum Cast
    {
        Ray,
        Sphere,
        Box,
    }

    /// <summary>
    /// Boxes in one place: a cast that starts inside all of them, or reaches their common face, meets them all at one
    /// distance and reports the box created first, whichever the tree visits first or last.
    /// </summary>
    [Theory]
    [InlineData(Cast.Ray, true)]
    [InlineData(Cast.Ray, false)]
    [InlineData(Cast.Sphere, true)]
    [InlineData(Cast.Sphere, false)]
    [InlineData(Cast.Box, true)]
    [InlineData(Cast.Box, false)]
    public void A_cast_that_reaches_several_colliders_at_one_distance_reports_the_one_created_first(Cast cast, bool startInside)
    {
        using var t = new TestWorld();
        var boxes = new List<Collider>();
        for (var i = 0; i < Slots.Length; i++)
        {
            // One on another (a block and its hit box, say): every cast reaches them all at exactly one distance.
            var go = t.StaticBox($"box {i}", new Vector3(0f, 0f, 5f), new Vector3(2f));
            boxes.Add(go.GetComponent<BoxCollider>()!);
        }

        t.Host.RunFrame();

        var origin = new Vector3(0.35f, 0f, startInside ? 4.5f : 0f);
        var physics = t.World.Physics;
        var found = cast switch
        {
            Cast.Ray => physics.Raycast(origin, Vector3.UnitZ, out var hit, 20f) ? hit : default,
            Cast.Sphere => physics.SphereCast(origin, 0.2f, Vector3.UnitZ, out var hit, 20f) ? hit : default,
            _ => physics.BoxCast(origin, new Vector3(0.2f), Vector3.UnitZ, out var hit, Quaternion.Identity, 20f, PhysicsWorld.AllLayers, false) ? hit : default,
        };

        Assert.Same(boxes[0], found.Collider);
    }

    /// <summary>
    /// Crates resting on the ground and in trigger zones keep their contacts and overlaps; a probe lists what lies
    /// round it every frame. Once warmed up, none of the ordering costs an allocation.
    /// </summary>
    [Fact]
    public void Putting_a_steps_events_and_a_querys_finds_in_order_allocates_nothing()
    {
        using var t = new TestWorld();
        t.Ground();
        for (var i = 0; i < Slots.Length; i++)
        {
            t.StaticBox($"zone {i}", new Vector3(Slots[i] * 0.5f, 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f), trigger: true);
            t.DynamicBox($"crate {i}", new Vector3(Slots[i] * 1.2f, 0.5f, 0.3f * (i % 3)));
        }

        var probe = t.Create("probe");
        probe.Transform.Position = new Vector3(2f, 0.5f, 0f);
        var prober = probe.AddComponent<OverlapProber>();
        t.Host.RunSeconds(2f);

        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.RunFrames(100);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(prober.largest >= 4, $"the probe found at most {prober.largest} at once");
        Assert.Equal(0, quietest);
    }

    /// <summary>Lists what lies round its object each frame, into one reused list.</summary>
    private sealed class OverlapProber : Component
    {
        public int largest;
        private readonly List<Collider> _found = [];

        protected internal override void Update() =>
            largest = Math.Max(largest, World.Physics.OverlapSphere(Transform.Position, 1.5f, _found, includeTriggers: true));
    }
}
