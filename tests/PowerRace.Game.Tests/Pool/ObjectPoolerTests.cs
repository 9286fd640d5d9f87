/*
 * Checks ObjectPooler through scenes that PoolScene builds and runs for one frame, so the rings
 * are normally filled before a test's first line. A test then reads poolDictionary or calls
 * SpawnFromPool and compares the copies' identity, place and active state. Errors raised during
 * start-up are read from the captured log, while errors from SpawnFromPool are caught directly.
 * Two tests add a further pool to the running world and must run another frame themselves before
 * it fills.
 */
using System.Numerics;
using PowerRace.Game.Pool;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.Pool;

/// <summary>Registration, start-up filling, the fixed ring, and the configuration errors of the object pool.</summary>
public class ObjectPoolerTests
{
    /// <summary>
    /// One radian about Z, unlike the templates' turn about X and the pool's about Y, so a copy
    /// found with this rotation can only have taken it from the spawn call.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

    [Fact]
    public void Start_up_makes_every_copy_inactive_under_the_pool_where_its_template_stands()
    {
        using var s = new PoolScene(("fire", 3), ("ice", 2));

        var fire = s.Pool.poolDictionary!["fire"];
        var ice = s.Pool.poolDictionary["ice"];
        Assert.Equal(2, s.Pool.poolDictionary.Count);
        Assert.Equal(3, fire.Distinct().Count());
        Assert.Equal(2, ice.Distinct().Count());
        // Templates follow the order of the constructor's arguments, so index 0 belongs to "fire"
        // and index 1 to "ice".
        foreach (var (ring, template) in new[] { (fire, s.Templates[0]), (ice, s.Templates[1]) })
        {
            Assert.All(ring, copy =>
            {
                Assert.NotSame(template, copy);
                Assert.False(copy.ActiveSelf);
                Assert.Same(s.Pool.Transform, copy.Transform.Parent);
                // The pool itself is moved and turned, so equal world places show that hanging a
                // copy under it did not carry the copy along.
                AssertNear.Equal(template.Transform.Position, copy.Transform.Position);
                AssertNear.Equal(template.Transform.Rotation, copy.Transform.Rotation);
            });
            Assert.True(template.ActiveSelf);
            Assert.Null(template.Transform.Parent);
        }

        Assert.Equal(5, s.Pool.Transform.ChildCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_ring_of_three_asked_four_times_hands_out_the_first_again_moved_to_the_fourth_place()
    {
        using var s = new PoolScene(("fire", 3));
        // Gives (1, 1, 10), (2, 1, 20), (3, 1, 30) and (4, 1, 40), all different, so a position
        // tells which request placed a copy.
        var places = Enumerable.Range(1, 4).Select(i => new Vector3(i, 1f, 10f * i)).ToArray();

        // ToList runs the four spawns exactly once; a lazy sequence would spawn again at every
        // later enumeration and turn the ring further.
        var handed = places.Select(p => s.Pool.SpawnFromPool("fire", p, Turned)).ToList();

        Assert.Equal(3, handed.Take(3).Distinct().Count());
        Assert.Same(handed[0], handed[3]);
        Assert.All(handed, h => Assert.True(h.ActiveSelf));
        AssertNear.Equal(places[3], handed[0].Transform.Position);
        AssertNear.Equal(places[1], handed[1].Transform.Position);
        AssertNear.Equal(Turned, handed[0].Transform.Rotation);
        // A spawned copy goes to the back of the ring. From A, B, C the four requests hand out A,
        // B, C, A and leave B, C, A, which is the handed list without its first entry.
        Assert.Equal(handed.Skip(1).Take(3), s.Pool.poolDictionary!["fire"]);
    }

    [Fact]
    public void A_copy_wakes_already_in_its_new_place_and_a_copy_still_active_is_moved_without_waking_again()
    {
        using var s = new PoolScene(("ice", 1));
        var at = new Vector3(0f, 1f, 5f);

        // Peek leaves the ring untouched, and with a single copy in it the next request must
        // return this one.
        var copy = s.Pool.poolDictionary!["ice"].Peek();
        var probe = copy.GetComponent<EnableProbe>()!;
        // Filling the pool may already have woken the copy, so later counts are measured from this
        // number and not from zero.
        var woken = probe.enables;

        var ball = s.Pool.SpawnFromPool("ice", at, Turned);
        Assert.Same(copy, ball);
        Assert.Equal(woken + 1, probe.enables);
        // The probe records its place inside OnEnable, so this fails if the copy is activated
        // first and moved afterwards.
        AssertNear.Equal(at, probe.enabledAt);
        AssertNear.Equal(Turned, probe.enabledTurned);

        var again = s.Pool.SpawnFromPool("ice", at + Vector3.UnitZ, Quaternion.Identity);
        Assert.Same(ball, again);
        Assert.Equal(woken + 1, probe.enables);
        AssertNear.Equal(at + Vector3.UnitZ, ball.Transform.Position);

        // A copy that ended its own use comes round again at its next turn.
        ball.SetActive(false);
        s.Pool.SpawnFromPool("ice", at, Quaternion.Identity);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(woken + 2, probe.enables);
    }

    /// <summary>
    /// Tags are matched by exact case, so "Fire" is as unknown as "ice". Sizes 0 and -3 do register
    /// the tag but with an empty ring, which gives a different exception.
    /// </summary>
    [Theory]
    [InlineData("fire", 2, "Fire", typeof(KeyNotFoundException))]
    [InlineData("fire", 2, "ice", typeof(KeyNotFoundException))]
    [InlineData("fire", 0, "fire", typeof(InvalidOperationException))]
    [InlineData("fire", -3, "fire", typeof(InvalidOperationException))]
    public void Asking_for_a_tag_without_copies_fails_and_moves_nothing(string tag, int size, string asked, Type error)
    {
        using var s = new PoolScene((tag, size));
        // An unchanged object count shows that a failed request does not create a copy to fill the
        // gap.
        var before = s.World.Objects.Count;

        Assert.Throws(error, () => s.Pool.SpawnFromPool(asked, Vector3.One, Quaternion.Identity));

        Assert.Equal(before, s.World.Objects.Count);
        // The lookup by tag succeeds even for sizes 0 and -3, which confirms that the tag was
        // registered.
        Assert.All(s.Pool.poolDictionary![tag], copy => Assert.False(copy.ActiveSelf));
    }

    [Fact]
    public void Asking_before_start_up_fails()
    {
        using var s = new PoolScene(("fire", 2));
        // Added after the scene's first frame has passed, so this pool's start-up is still to come
        // when it is asked below.
        var late = s.World.CreateObject("late pool").AddComponent<ObjectPooler>();
        late.pools.Add(new ObjectPooler.Pool { tag = "fire", prefab = s.Templates[0], size = 2 });

        Assert.Throws<InvalidOperationException>(() => late.SpawnFromPool("fire", Vector3.Zero, Quaternion.Identity));

        // This frame runs the late pool's start-up, after which the same request succeeds.
        s.Host.RunFrame();
        Assert.True(late.SpawnFromPool("fire", Vector3.Zero, Quaternion.Identity).ActiveSelf);
    }

    [Fact]
    public void A_duplicate_tag_stops_the_filling_there_and_leaves_the_earlier_pools_usable()
    {
        using var s = new PoolScene(("fire", 2), ("ice", 1), ("fire", 3), ("rock", 1));

        // The exception does not escape the frame that PoolScene's constructor runs; it arrives as
        // a logged error whose text starts with the exception's type.
        Assert.Contains(s.Errors, e => e.StartsWith("ArgumentException", StringComparison.Ordinal) && e.Contains("'fire'", StringComparison.Ordinal));
        Assert.Equal(["fire", "ice"], s.Pool.poolDictionary!.Keys.Order());
        // Two copies, not three or five: the ring registered first is neither replaced nor
        // extended by the duplicate.
        Assert.Equal(2, s.Pool.poolDictionary["fire"].Count);

        // The second "fire" copies were made and stay inactive under the pool, out of reach.
        Assert.Equal(2 + 1 + 3, s.Pool.Transform.ChildCount);
        Assert.All(s.Pool.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // "rock" follows the duplicate in the list, so the filling never reached it.
        Assert.Throws<KeyNotFoundException>(() => s.Pool.SpawnFromPool("rock", Vector3.Zero, Quaternion.Identity));
        Assert.True(s.Pool.SpawnFromPool("ice", Vector3.Zero, Quaternion.Identity).ActiveSelf);
    }

    [Fact]
    public void A_missing_template_fails_the_start_up_with_an_error()
    {
        using var s = new PoolScene(("fire", 2));
        var broken = s.World.CreateObject("broken pool").AddComponent<ObjectPooler>();
        broken.pools.Add(new ObjectPooler.Pool { tag = "ice", prefab = null, size = 2 });

        s.Host.RunFrame();

        Assert.Contains(s.Errors, e => e.Contains("has no prefab", StringComparison.Ordinal));
        // KeyNotFoundException, not the InvalidOperationException of a pool that has not started:
        // the start-up ran, but "ice" was never registered.
        Assert.Throws<KeyNotFoundException>(() => broken.SpawnFromPool("ice", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_second_pool_in_the_scene_stays_unregistered_but_is_kept_and_fills_its_own_rings()
    {
        using var s = new PoolScene(extraPool: true, ("fire", 2));

        Assert.Same(s.Pool, ObjectPooler.Find(s.World));
        Assert.Same(s.Pool, ObjectPooler.instance);
        var extra = s.Extra!;
        Assert.True(extra.IsAlive());
        Assert.True(extra.GameObject.ActiveSelf);
        Assert.Equal(2, extra.poolDictionary!["fire"].Count);
        // Passes the first ring's Contains as the condition, so the two pools may not share a
        // single copy even though their tags are equal.
        Assert.DoesNotContain(extra.poolDictionary["fire"], s.Pool.poolDictionary!["fire"].Contains);
    }

    [Fact]
    public void The_next_scenes_pool_registers_once_the_previous_one_is_gone()
    {
        using var s = new PoolScene(("fire", 2));
        // Building the next scene overwrites s.Pool, so the old pool has to be kept here to be
        // checked afterwards.
        var first = s.Pool;

        s.World.Scenes.LoadScene(2);
        s.Host.RunFrame();

        Assert.False(first.IsAlive());
        Assert.NotSame(first, s.Pool);
        Assert.Same(s.Pool, ObjectPooler.Find(s.World));
        Assert.Same(s.Pool, ObjectPooler.Of(s.World));
        Assert.Same(s.Pool, ObjectPooler.instance);
        Assert.True(s.Pool.SpawnFromPool("fire", Vector3.Zero, Quaternion.Identity).ActiveSelf);
    }

    [Fact]
    public void Worlds_side_by_side_each_reach_their_own_pool()
    {
        using var a = new PoolScene(("fire", 1));
        using var b = new PoolScene(("fire", 1));

        Assert.NotSame(a.Pool, b.Pool);
        Assert.Same(a.Pool, ObjectPooler.Of(a.World));
        Assert.Same(b.Pool, ObjectPooler.Of(b.World));
        // The static instance can name just one pool, here that of the world built last, so with
        // several worlds Of is the way to reach the right one.
        Assert.Same(b.Pool, ObjectPooler.instance);
    }
}
