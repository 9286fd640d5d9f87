/*
 * Checks how a pooled projectile arms, flies, strikes and returns to its ring, by stepping a
 * physics scene frame by frame at 60 fps. The constructor fills one pool with two balls per tag; a
 * test then builds what stands in the way with Wall, Loose or Target, throws through Throw, and
 * counts frames. The ball's renderer going off is read as the moment of contact, which Frames
 * waits for. xUnit makes a new instance for each test case, so scene, pool and ring order start
 * afresh every time and Dispose closes the scene afterwards.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Pool;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Game.Tests.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Powers;

/// <summary>The life of a pooled ball, thrown as the powers throw it, and what its first contact does.</summary>
public sealed class ProjectilesTests : IDisposable
{
    // At 60 fps.
    private const int LevelFrames = 30;
    /// <summary>
    /// 2.5 s counted from the throw, whereas the 120 frames (2 s) of SpentFrames count from the
    /// first contact. Whichever runs out first puts the ball to sleep.
    /// </summary>
    private const int LifeFrames = 150;
    private const int SpentFrames = 120;

    /// <summary>
    /// The arm and the loose bodies are placed at this same height, so a ball in level flight meets
    /// them squarely and a push between them has no vertical part.
    /// </summary>
    private static readonly Vector3 Hand = new(0f, 1.47f, 0f);

    private readonly ObstacleWorld _scene = new();
    private readonly ObjectPooler _pool;

    public ProjectilesTests()
    {
        _pool = _scene.World.CreateObject("Pool").AddComponent<ObjectPooler>();
        // The pool list is filled before the first frame runs, so the dictionary of rings stands
        // ready when a test body starts. With two balls per tag, every third throw of a tag gets
        // the first ball again.
        _pool.pools.AddRange(ProjectilePrefabs.Pools(_scene.World, size: 2));
        _scene.Host.RunFrame();
    }

    /// <summary>
    /// Looks at the balls asleep in their rings, then at one straight after a throw. No frame runs
    /// between the throw and its checks, so the arming has to be complete when the spawn returns.
    /// </summary>
    [Fact]
    public void The_pool_holds_sleeping_balls_that_arm_each_time_they_are_thrown()
    {
        Assert.Equal([FirePoolTag, IcePoolTag], _pool.pools.Select(p => p.tag));
        foreach (var tag in (string[])[FirePoolTag, IcePoolTag])
        {
            var ring = _pool.poolDictionary![tag];
            Assert.Equal(2, ring.Count);
            foreach (var ball in ring)
            {
                Assert.False(ball.ActiveSelf);
                Assert.NotNull(ball.GetComponent<Rigidbody>());
                Assert.NotNull(ball.GetComponent<SphereCollider>());
                Assert.NotNull(ball.GetComponent<MeshRenderer>());
                var effect = ball.GetComponent<Projectiles>()!.ImpactEffect!;

                // The effect template is shared by the copies and lies outside them, so it never flies with a ball.
                Assert.False(effect.Transform.IsChildOf(ball.Transform));
                Assert.NotNull(effect.GetComponent<EffectLifetime>());
            }
        }

        var thrown = Throw(IcePoolTag, Hand, new Vector3(0f, 0f, 50f));
        Assert.True(thrown.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(thrown.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(thrown.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void A_ball_that_hits_nothing_flies_level_for_0_5_s_then_falls_and_is_gone_2_5_s_after_the_throw()
    {
        var ball = Throw(FirePoolTag, Hand, new Vector3(0f, 0f, 50f));
        var body = ball.GetComponent<Rigidbody>()!;

        // Stepping 29 frames and then a single one pins the change to frame 30 exactly: gravity is
        // still off after the first call and on after the second.
        _scene.Host.RunFrames(LevelFrames - 1);
        Assert.False(body.UseGravity);
        Assert.Equal(Hand.Y, ball.Transform.Position.Y, 1e-4f);

        _scene.Host.RunFrame();
        Assert.True(body.UseGravity);
        // Gravity has only just come on, so no height is lost yet. Half a second at 50 units per
        // second gives z = 25, with half a unit of play either way.
        Assert.Equal(Hand.Y, ball.Transform.Position.Y, 1e-4f);
        Assert.InRange(ball.Transform.Position.Z, 24.5f, 25.5f);

        // 150 - 30 - 1 = 119 more frames bring the total to 149, the last frame on which the ball
        // is awake.
        _scene.Host.RunFrames(LifeFrames - LevelFrames - 1);
        Assert.True(ball.ActiveSelf);
        Assert.True(ball.Transform.Position.Y < Hand.Y - 10f, "the ball should have been falling for two seconds");

        _scene.Host.RunFrame();
        Assert.False(ball.ActiveSelf);
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// At 50 units per second the walls are met near frames 6, 24 and 36. Adding 120 gives about
    /// 126, 144 and 156, so only the farthest wall lets the 150-frame limit from the throw decide.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void A_ball_is_spent_at_its_first_contact_and_gone_2_s_later_or_2_5_s_after_the_throw_if_that_is_sooner(float wallAt)
    {
        Wall("Wall", wallAt);
        // Counted with the wall and the pooled balls already in the world, so the impact clone is
        // the one object that can raise the number.
        var objects = _scene.World.Objects.Count;
        var ball = Throw(IcePoolTag, Hand, new Vector3(0f, 0f, 50f));
        var renderer = ball.GetComponent<MeshRenderer>()!;

        var contact = Frames(() => !renderer.Enabled, LifeFrames);
        Assert.InRange(contact, 1, LifeFrames - 1);
        // Stopped; a ball past its level flight goes on falling, hidden and touching nothing.
        var stopped = ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(Vector3.Zero, stopped with { Y = 0f });
        // The small downward range is there for the wall at 30, which is met after gravity came on
        // at frame 30. The two nearer walls are met in level flight.
        Assert.InRange(stopped.Y, -0.2f, 0f);
        Assert.False(ball.GetComponent<SphereCollider>()!.Enabled);

        // One impact clone, where the ball stopped, unturned, playing; it removes itself when its time is up.
        Assert.Equal(objects + 1, _scene.World.Objects.Count);
        var clone = _scene.World.Objects[^1].GetComponent<ParticleEffect>()!;
        AssertNear.Equal(ball.Transform.Position, clone.Transform.Position, 0.01f);
        Assert.Equal(Quaternion.Identity, clone.Transform.Rotation);
        Assert.True(clone.IsPlaying);

        var off = Math.Min(contact + SpentFrames, LifeFrames);
        // Stops one frame short of the expected end, so that the next frame must be the very one
        // that puts the ball to sleep.
        _scene.Host.RunFrames(off - contact - 1);
        Assert.True(ball.ActiveSelf);
        _scene.Host.RunFrame();
        Assert.False(ball.ActiveSelf);

        // Runs on past the effect's own lifetime. The count returning to its earlier value shows
        // that the clone left the world while the sleeping ball stayed in it.
        _scene.Host.RunFrames(80);
        Assert.False(clone.IsAlive());
        Assert.Equal(objects, _scene.World.Objects.Count);
    }

    [Fact]
    public void On_a_rock_every_body_round_the_ball_is_pushed_away_with_force_200_and_let_fall_before_the_rock_breaks()
    {
        // A slow ball, so it stops within a few hundredths of the rock's face.
        var rock = Wall("Rock", 2f);
        rock.Tag = Projectiles.RockTag;
        var destroy = rock.AddComponent<MeshDestroy>();
        destroy.onlyDestroy = true;
        var broken = _scene.World.CreateObject("RockBroken");
        // Placed close enough to the stopping point to be pushed if it were awake. It stays hidden
        // under its inactive parent until the rock breaks, which is what lets the last checks tell
        // the order of push and break.
        var chunk = Loose("Chunk", new Vector3(-0.25f, 1.47f, 1.85f), broken.Transform);
        broken.SetActive(false);
        destroy.breakingPieces = broken.Transform;

        var nearAt = new Vector3(0.34f, 1.47f, 1.75f);
        var near = Loose("Near", nearAt);
        // The box is 0.1 wide, so it spans x from 0.47 to 0.57, while Far begins only at 0.75.
        var edge = Loose("Edge", new Vector3(0.52f, 1.47f, 1.75f));
        var far = Loose("Far", new Vector3(0.8f, 1.47f, 1.75f));
        _scene.Host.RunFrame();

        // At 5 units per second the rock's face at z = 2 is reached in about 24 frames, before
        // level flight ends at 30, so the ball is still at hand height when it pushes.
        var ball = Throw(FirePoolTag, Hand, new Vector3(0f, 0f, 5f));
        Frames(() => !ball.GetComponent<MeshRenderer>()!.Enabled, LevelFrames);
        // The stopping point is read first; the extra frame then lets a physics step turn the
        // applied forces into the velocities checked below.
        var at = ball.Transform.Position;
        _scene.Host.RunFrame();

        // Near: pushed level (centre, body and ball at one height) by 200 × falloff over one step, and falling.
        var d = Vector3.Distance(nearAt, at);
        Assert.InRange(d, 0.3f, 0.4f);
        // A force acting for one step changes speed by force × step / mass, and the falloff is
        // linear: at half the radius the force would be 200 × 0.5 = 100.
        var push = Projectiles.RockPushForce * (1f - (d / Projectiles.RockPushRadius)) * _scene.Step / near.Mass;
        // The vertical part is dropped because gravity, switched on by the same contact, may
        // already have added some fall.
        var level = near.Velocity with { Y = 0f };
        Assert.Equal(push, level.Length(), 1e-3f);
        Assert.True(Vector3.Dot(level, nearAt - at) > 0f);
        Assert.True(near.UseGravity);

        // Edge: its collider reaches into the sphere but its centre lies beyond it: let fall, not pushed.
        Assert.True(edge.UseGravity);
        Assert.Equal(0f, (edge.Velocity with { Y = 0f }).Length(), 1e-6f);

        // Far: untouched.
        Assert.False(far.UseGravity);
        Assert.Equal(Vector3.Zero, far.Velocity);

        // The log names what the sphere touched, pushed or not, so it serves as the record of what
        // was in reach: Edge appears although it got no push.
        var logged = _scene.Log.At(LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Contains("Near", logged);
        Assert.Contains("Edge", logged);
        Assert.Contains("Rock", logged);
        Assert.DoesNotContain("Far", logged);

        // The push came first: the chunk that the break then showed got only its break impulse.
        Assert.False(rock.ActiveSelf);
        Assert.DoesNotContain("Chunk", logged);
        Assert.False(chunk.UseGravity);
        // An impulse, so unlike the push it is divided by mass without the step time. It points
        // from the ball's stopping place to the chunk.
        var expected = destroy.explodeForce * Vector3.Normalize(chunk.Transform.Position - at) / chunk.Mass;
        Assert.True(Vector3.Distance(expected, chunk.Velocity) < 0.05f, $"expected {expected}, got {chunk.Velocity}");
    }

    /// <summary>
    /// Selects the scene that Target builds. The first three share its default branch and differ
    /// only in the arm and the tag.
    /// </summary>
    public enum Struck
    {
        /// <summary>A character's whole-body collider, its root carrying the ragdoll.</summary>
        CharacterRoot,

        /// <summary>A limb sticking out in front: the ragdoll is on its ancestor.</summary>
        CharacterLimb,

        /// <summary>A character tagged "boss".</summary>
        Boss,

        /// <summary>A breakable obstacle tagged "boss".</summary>
        BreakableBoss,

        /// <summary>A breakable obstacle under a character.</summary>
        BreakableUnderCharacter,

        /// <summary>A plain wall.</summary>
        Plain,
    }

    /// <summary>
    /// The two flags are independent: the boss tag prevents the knock-over but not the melting, and
    /// a crate carried by a character brings about both.
    /// </summary>
    [Theory]
    [InlineData(Struck.CharacterRoot, true, false)]
    [InlineData(Struck.CharacterLimb, true, false)]
    [InlineData(Struck.Boss, false, false)]
    [InlineData(Struck.BreakableBoss, false, true)]
    [InlineData(Struck.BreakableUnderCharacter, true, true)]
    [InlineData(Struck.Plain, false, false)]
    public void A_ball_knocks_over_what_it_hits_unless_it_is_the_boss_and_melts_what_is_breakable(Struck struck, bool knockedOver, bool melted)
    {
        var (target, ragdoll, destroy) = Target(struck);
        _scene.Host.RunFrame();
        var ball = Throw(IcePoolTag, Hand, new Vector3(0f, 0f, 20f));
        var projectile = ball.GetComponent<Projectiles>()!;

        Frames(() => !ball.GetComponent<MeshRenderer>()!.Enabled, LevelFrames);

        // A target without a ragdoll counts as not knocked over.
        Assert.Equal(knockedOver, ragdoll?.IsRagdoll ?? false);
        if (knockedOver)
        {
            var part = ragdoll!.Parts[^1];
            Assert.False(part.IsKinematic);
        }

        // Where the target has nothing breakable this expects null, so a stray melt fails the test
        // as well.
        Assert.Same(destroy, projectile.LastMelt);
        // Melting is not checked at the contact itself; 16 frames are allowed for the pieces to
        // replace the struck object. For the crate, the object checked is the crate and not its
        // character.
        _scene.Host.RunFrames(16);
        Assert.Equal(melted, destroy?.meltingPieces!.GameObject.ActiveSelf ?? false);
        Assert.Equal(!melted, target.ActiveSelf);
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_ball_taken_again_while_still_in_flight_is_moved_and_keeps_its_timers()
    {
        var first = Throw(FirePoolTag, Hand, new Vector3(0f, 0f, 50f));
        // Uses up the second ball of the ring, three units aside so the two do not meet.
        Throw(FirePoolTag, Hand + new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 50f));
        _scene.Host.RunFrames(60);

        // The ring of two comes round to the first ball, still falling from its first throw.
        var again = Throw(FirePoolTag, Hand + new Vector3(-3f, 0f, 0f), new Vector3(0f, 0f, 40f));
        Assert.Same(first, again);
        Assert.Equal(Hand + new Vector3(-3f, 0f, 0f), again.Transform.Position);
        // Gravity stays on straight after the new throw, which shows that the spawn did not arm an
        // awake ball again.
        Assert.True(again.GetComponent<Rigidbody>()!.UseGravity);

        // 60 + 89 = 149 frames since the first throw, so the ball goes to sleep 90 frames after
        // its second one.
        _scene.Host.RunFrames(LifeFrames - 60 - 1);
        Assert.True(again.ActiveSelf);
        _scene.Host.RunFrame();
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void A_spent_ball_comes_back_armed_at_its_next_turn()
    {
        Wall("Wall", 5f);
        var ball = Throw(IcePoolTag, Hand, new Vector3(0f, 0f, 50f));
        Assert.True(_scene.Host.RunUntil(() => !ball.ActiveSelf, LifeFrames));
        // Takes the other ball, so that the next throw comes round to the spent one.
        Throw(IcePoolTag, Hand, new Vector3(0f, 0f, 50f));

        var again = Throw(IcePoolTag, Hand + new Vector3(-10f, 0f, 0f), new Vector3(0f, 0f, -50f));

        Assert.Same(ball, again);
        Assert.True(again.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(again.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(again.GetComponent<Rigidbody>()!.UseGravity);
        // Ten frames at 50 units per second cover about 8.3 units, away from the wall.
        _scene.Host.RunFrames(10);
        Assert.True(again.Transform.Position.Z < -5f);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>A throw as the powers make it: the next ball of the ring, at the hand, then its velocity.</summary>
    private GameObject Throw(string tag, Vector3 at, Vector3 velocity)
    {
        // The pool decides which ball comes next, so the velocity can only be given to what it
        // returns.
        var ball = _pool.SpawnFromPool(tag, at, Quaternion.Identity);
        ball.GetComponent<Rigidbody>()!.Velocity = velocity;
        return ball;
    }

    /// <summary>Frames run until <paramref name="done"/> holds (failing past <paramref name="max"/>).</summary>
    private int Frames(Func<bool> done, int max)
    {
        // Runs a frame before each check, so the result counts from 1 even if the condition held
        // beforehand.
        for (var i = 1; i <= max; i++)
        {
            _scene.Host.RunFrame();
            if (done())
            {
                return i;
            }
        }

        Assert.Fail($"not done within {max} frames");
        return max;
    }

    /// <summary>A static wall across the ball's path, its face at <paramref name="z"/>.</summary>
    private GameObject Wall(string name, float z)
    {
        // The box is 0.6 deep, so its centre lies 0.3 behind the face: for z = 5 the centre is at
        // 5.3. It reaches from the floor to height 3.
        var wall = _scene.World.CreateObject(name, new Vector3(0f, 1.5f, z + 0.3f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.6f);
        return wall;
    }

    /// <summary>A small floating body.</summary>
    private Rigidbody Loose(string name, Vector3 at, Transform? parent = null)
    {
        var go = _scene.World.CreateObject(name, parent);
        // Set after parenting and in world space, so a parent's own place does not shift the body.
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    private (GameObject Target, Ragdoll? Ragdoll, MeshDestroy? Destroy) Target(Struck struck)
    {
        const float front = 3f;
        switch (struck)
        {
            case Struck.Plain:
                return (Wall("Plain", front), null, null);
            case Struck.BreakableBoss:
                {
                    var wall = Wall("BossShield", front);
                    wall.Tag = Projectiles.BossTag;
                    return (wall, null, Breakable(wall));
                }

            case Struck.BreakableUnderCharacter:
                {
                    // The character stands one unit behind the crate, whose depth is 0.6, so the
                    // ball meets the crate first.
                    var (root, ragdoll) = Character(front + 1f, limb: false);
                    var wall = Wall("Crate", front);
                    wall.Transform.SetParent(root.Transform, worldPositionStays: true);
                    return (wall, ragdoll, Breakable(wall));
                }

            default:
                {
                    var (root, ragdoll) = Character(front, limb: struck == Struck.CharacterLimb);
                    if (struck == Struck.Boss)
                    {
                        // Tags the parts along with the root, so the result does not hang on which
                        // collider the ball touches.
                        foreach (var go in root.GetComponentsInChildren<Transform>())
                        {
                            go.GameObject.Tag = Projectiles.BossTag;
                        }
                    }

                    return (root, ragdoll, null);
                }
        }
    }

    /// <summary>A character standing at <paramref name="z"/>; with a limb, an arm reaching towards the thrower.</summary>
    private (GameObject Root, Ragdoll Ragdoll) Character(float z, bool limb)
    {
        var world = _scene.World;
        // The capsule's radius is 0.4, so placing the root 0.4 further back puts its front at z.
        var root = world.CreateObject("Character", new Vector3(0f, 0f, z + 0.4f));
        root.AddComponent<Animator>().Controller = ObstacleWorld.IdleController();
        var whole = root.AddComponent<CapsuleCollider>();
        whole.Radius = 0.4f;
        whole.Height = 1.9f;
        whole.Center = new Vector3(0f, 0.95f, 0f);
        _scene.BodyPart("Torso", root, new Vector3(0f, 1.2f, 0f), 4f);
        if (limb)
        {
            // One unit in front of the root and at hand height, so the ball reaches the arm before
            // the body capsule.
            _scene.BodyPart("Arm", root, new Vector3(0f, 1.47f, -1f), 2f);
        }

        return (root, root.AddComponent<Ragdoll>());
    }

    /// <summary>Gives <paramref name="target"/> melt pieces beside it.</summary>
    private MeshDestroy Breakable(GameObject target)
    {
        var destroy = target.AddComponent<MeshDestroy>();
        var broken = _scene.World.CreateObject(target.Name + "Broken");
        // Both sets of pieces start hidden, so a visible melt set can only come from the hit.
        broken.SetActive(false);
        var melting = _scene.World.CreateObject(target.Name + "Melting");
        _scene.World.CreateObject("Melt", melting.Transform).Transform.Position = target.Transform.Position;
        melting.SetActive(false);
        destroy.breakingPieces = broken.Transform;
        destroy.meltingPieces = melting.Transform;
        return destroy;
    }
}
