/*
 * Checks what three powers do to obstacles by firing them in a headless scene and stepping it to
 * the frame where the contact is due. Obstacles come from Standing.Make, which returns the object
 * to strike together with the component that tells whether it broke or was knocked over. The tests
 * assert that nothing has happened one frame early, run one more frame, then compare states and
 * body velocities. For the burst, FlashStep stands in the scene to call SpeedKill while the hero
 * is armed. The throw test builds its own ball pool and wall instead of using Standing.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Pool;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Game.Tests.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Powers;

/// <summary>What the headbutt, the speed burst's contact check and the throws do to what they reach, at 60 fps.</summary>
public class PowerBodiesTests
{
    // The headbutt clip lasts 0.8 s: the blow lands at 0.7 s.
    private const int BlowFrame = 42;
    /// <summary>
    /// Frames after Fire by which both balls have left the pool; the first goes earlier, so two are
    /// in flight here.
    /// </summary>
    private const int SecondThrow = 32;
    /// <summary>
    /// A layer outside the hero's obstacle mask: detection passes over what stands on it, so a test
    /// can set targetTransform by hand without having it replaced.
    /// </summary>
    private const int OffObstacleLayers = 9;
    private const float ImpulsePerUnit = Ragdoll.ImpulsePerUnit;

    public enum Target
    {
        /// <summary>An obstacle with pre-broken pieces.</summary>
        Breakable,

        /// <summary>A part of a character whose root is a ragdoll.</summary>
        Character,

        /// <summary>A breakable obstacle that hangs under a ragdoll character.</summary>
        BreakableUnderCharacter,

        /// <summary>Neither breakable nor a character.</summary>
        Plain,

        /// <summary>A breakable obstacle destroyed before the blow.</summary>
        Destroyed,
    }

    /// <summary>
    /// The rows give the kind of target, whether its pieces must appear and whether its ragdoll
    /// must take over. The two results are independent: a crate hanging under a character must give
    /// both, and a plain post neither.
    /// </summary>
    [Theory]
    [InlineData(Target.Breakable, true, false)]
    [InlineData(Target.Character, false, true)]
    [InlineData(Target.BreakableUnderCharacter, true, true)]
    [InlineData(Target.Plain, false, false)]
    [InlineData(Target.Destroyed, false, false)]
    public void The_headbutt_breaks_its_target_at_the_eyes_and_knocks_characters_over_0_7_s_after_the_action(Target kind, bool broken, bool knockedOver)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Rock });
        var hero = s.Hero;
        // Standing still keeps the distance to the target and the eye position fixed for the 42
        // frames.
        hero.movementSpeed = 0f;
        var target = Standing.Make(s.World, kind, frontZ: 1.5f, layer: OffObstacleLayers);
        s.Host.RunFrame();
        hero.targetTransform = target.Struck.Transform;
        if (kind == Target.Destroyed)
        {
            // The crate's pieces hang under a separate object, so they outlive it. That lets
            // IsBroken still show afterwards whether the blow wrongly switched them on.
            s.World.Destroy(target.Struck);
            s.Host.RunFrame();
        }

        hero.Fire();
        // Frame 41, one short of the blow: this pins the moment from below, and the single frame
        // after it pins it from above.
        s.Host.RunFrames(BlowFrame - 1);
        Assert.False(target.IsBroken);
        Assert.False(target.IsKnockedOver);

        s.Host.RunFrame();
        Assert.Equal(broken, target.IsBroken);
        Assert.Equal(knockedOver, target.IsKnockedOver);
        if (broken)
        {
            // Read on the very frame of the blow, when the velocities come straight from the push.
            target.AssertPushedFrom(hero.eyeAnchor!.Position);
        }

        if (knockedOver)
        {
            target.AssertKnockedAlong(KnockDirection);
        }

        Assert.False(s.Bool("m_headbutt"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_headbutt_strikes_whatever_the_target_is_when_the_blow_lands()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Rock });
        var hero = s.Hero;
        hero.movementSpeed = 0f;
        var first = Standing.Make(s.World, Target.Breakable, frontZ: 1.5f, layer: OffObstacleLayers);
        var second = Standing.Make(s.World, Target.Breakable, frontZ: 1.5f, layer: OffObstacleLayers, x: 3f);
        s.Host.RunFrame();
        hero.targetTransform = first.Struck.Transform;

        hero.Fire();
        s.Host.RunFrames(BlowFrame - 4);
        // Swapped after 38 of the 42 frames. A routine that remembered its target from the start
        // would break the first crate instead.
        hero.targetTransform = second.Struck.Transform;
        s.Host.RunFrames(4);

        Assert.False(first.IsBroken);
        Assert.True(second.IsBroken);
    }

    /// <summary>
    /// Columns are the kind, whether the first obstacle is on the obstacle layer, the distance to
    /// its front, and whether the crate behind it takes the hit instead. The burst covers 25 units
    /// in its one second, so a front at 40 is reached at normal speed, which shows that the check
    /// outlasts the burst.
    /// </summary>
    public static TheoryData<Target, bool, float, bool> Contacts => new()
    {
        // Within the burst, and long after it at normal speed.
        { Target.Breakable, true, 5f, false },
        { Target.Breakable, true, 40f, false },
        { Target.Character, true, 5f, false },
        { Target.Plain, true, 5f, false },

        // Off the obstacle layers: not seen, so the check stays armed for the next obstacle.
        { Target.Breakable, false, 5f, true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_burst_breaks_or_knocks_over_the_first_obstacle_within_1_unit_of_the_eyes_and_only_that_one(
        Target kind, bool onObstacleLayer, float frontZ, bool nextOneStruck)
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Flash });
        var hero = s.Hero;
        var layer = onObstacleLayer ? HeroScene.ObstacleLayer : OffObstacleLayers;
        var first = Standing.Make(s.World, kind, frontZ, layer);
        // Six units behind the first obstacle and always on the obstacle layer: it must be struck
        // when the first goes unseen, and spared otherwise.
        var next = Standing.Make(s.World, Target.Breakable, frontZ + 6f, HeroScene.ObstacleLayer);
        s.World.CreateObject("flash step").AddComponent<FlashStep>().hero = hero;
        s.Host.RunFrame();
        // Taken after the first frame, in which the hero may already have moved, so the prediction
        // starts from the place of firing.
        var startZ = hero.Transform.Position.Z;

        hero.Fire();

        // Detection still remembers obstacles, but runs no more actions: one burst only.
        hero.currentPower = null;
        // How far the eyes are ahead of the hero's root; the contact distance counts from the
        // eyes, while Travelled gives the movement of the root.
        var eyes = hero.eyeAnchor!.Position.Z - startZ;
        var reach = onObstacleLayer ? frontZ : frontZ + 6f;
        var frame = 1;
        // Finds the first frame that brings the eyes within 1 unit of the front. If startZ and
        // eyes were both 0, a front at 5 would need 4 units: 9 frames give 3.75 and 10 give about
        // 4.17, so the answer would be 10.
        while (reach - (startZ + Travelled(frame) + eyes) > 1f)
        {
            frame++;
        }

        s.Host.RunFrames(frame - 1);
        Assert.True(hero.flashActivated);
        Assert.False(first.IsBroken || first.IsKnockedOver || next.IsBroken);

        s.Host.RunFrame();
        // Disarmed by the contact itself, even with a plain post that neither breaks nor falls.
        Assert.False(hero.flashActivated);
        var struck = nextOneStruck ? next : first;
        Assert.Equal(kind is Target.Breakable || nextOneStruck, struck.IsBroken);
        Assert.Equal(kind is Target.Character && !nextOneStruck, struck.IsKnockedOver);
        if (struck.IsBroken)
        {
            struck.AssertPushedFrom(hero.eyeAnchor.Position);
        }

        if (struck.IsKnockedOver)
        {
            struck.AssertKnockedAlong(KnockDirection);
        }

        // Used up: what comes next is run through untouched.
        s.Host.RunFrames(120);
        // Even at the normal 5 units per second, 120 frames cover 10 units, more than the 6
        // between the obstacles, so the hero has certainly passed the second crate.
        Assert.Equal(nextOneStruck, next.IsBroken);
        Assert.Empty(s.Errors);

        // Distance after firing: 25 units per second for the first 60 frames, then 5. For example,
        // 90 frames give 25 + 2.5 = 27.5 units.
        static float Travelled(int frames) => (25f * Math.Min(frames, 60) / 60f) + (5f * Math.Max(frames - 60, 0) / 60f);
    }

    [Theory]
    [InlineData(StartPower.Ice, IcePoolTag)]
    [InlineData(StartPower.Lava, FirePoolTag)]
    public void A_throw_takes_both_balls_from_the_ring_creates_nothing_and_the_first_ball_melts_the_wall(StartPower power, string tag)
    {
        // The scene is told to make no pool, because the test fills one from the real projectile
        // prefabs.
        using var s = new HeroScene(new HeroSetup { StartPower = power, Pools = null, FootstepTemplates = false });
        var pool = s.World.CreateObject("balls").AddComponent<ObjectPooler>();
        pool.pools.AddRange(ProjectilePrefabs.Pools(s.World, size: 4));
        var place = s.World.CreateObject("wall place", new Vector3(0f, 0f, 30f));
        var wall = new BreakablePrefabs().Wall(place.Transform, OffObstacleLayers);
        s.Host.RunFrame();
        var hero = s.Hero;
        hero.movementSpeed = 0f;
        hero.targetTransform = wall.Transform;
        // Level with the right hand and 29 units ahead, so the first ball loses no speed to a
        // height difference.
        hero.targetPosition = hero.Transform.Position + hero.spawnPosRight + new Vector3(0f, 0f, 29f);
        // A copy of the ring's order before the throw, to compare with the balls that are taken.
        var ring = pool.poolDictionary![tag].ToList();

        // The baseline count: a throw must leave it unchanged, an impact raises it, and it must
        // return to this value at the end.
        var objects = s.World.Objects.Count;
        hero.Fire();
        s.Host.RunFrames(SecondThrow);

        Assert.Equal(objects, s.World.Objects.Count);
        var flying = ring.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(2, flying.Count);
        Assert.Equal(ring.Take(2), flying);

        // The right-hand ball reaches the wall first: one impact clone, and the melt a quarter second later.
        Assert.True(s.Host.RunUntil(() => s.World.Objects.Count > objects, maxFrames: 60));
        // The impact alone does not hide the wall; that comes within the next 15 frames, a quarter
        // of a second.
        Assert.True(wall.GameObject.ActiveSelf);
        s.Host.RunFrames(15);
        Assert.False(wall.GameObject.ActiveSelf);
        // Balls must bring up the melting pieces and leave the breaking ones hidden.
        Assert.True(wall.meltingPieces!.GameObject.ActiveSelf);
        Assert.False(wall.breakingPieces!.GameObject.ActiveSelf);

        // The left-hand ball flies on through where the wall stood; the clone goes when its time is up.
        s.Host.RunFrames(150);
        Assert.Equal(objects, s.World.Objects.Count);
        Assert.All(flying, b => Assert.False(b.ActiveSelf));
        Assert.Empty(s.Errors);
    }

    /// <summary>The heroes' frame step's contact check, run after the hero has moved.</summary>
    private sealed class FlashStep : Component
    {
        public SuperPowers? hero;

        protected override void Update()
        {
            // The pattern covers both an unset hero and a disarmed one, so SpeedKill stops being
            // called once a contact has cleared the flag.
            if (hero is { flashActivated: true })
            {
                hero.SpeedKill();
            }
        }
    }

    /// <summary>One obstacle of a kind, with what tells whether it was broken or knocked over.</summary>
    private sealed class Standing
    {
        /// <summary>
        /// Filled by the first AssertPushedFrom and kept, so that call belongs on the frame of the
        /// break.
        /// </summary>
        private Vector3[]? _velocitiesAtBreak;

        /// <summary>
        /// Either component may be null, and the matching state then reads false. Make is the way
        /// to get an instance.
        /// </summary>
        private Standing(GameObject struck, MeshDestroy? destroy, Ragdoll? ragdoll)
        {
            Struck = struck;
            Destroy = destroy;
            Ragdoll = ragdoll;
        }

        /// <summary>
        /// What a power is aimed at. For a character it is the chest, a child, so the power has to
        /// find the ragdoll from there.
        /// </summary>
        public GameObject Struck { get; }

        public MeshDestroy? Destroy { get; }

        public Ragdoll? Ragdoll { get; }

        /// <summary>
        /// Needs both halves of the exchange: the pieces switched on and the intact object switched
        /// off.
        /// </summary>
        public bool IsBroken => Destroy?.breakingPieces is { } pieces && pieces.GameObject.ActiveSelf && !Destroy.GameObject.ActiveSelf;

        public bool IsKnockedOver => Ragdoll?.IsRagdoll ?? false;

        /// <summary>A <paramref name="kind"/> of obstacle standing at <paramref name="x"/>, its front at <paramref name="frontZ"/>.</summary>
        public static Standing Make(World world, Target kind, float frontZ, int layer, float x = 0f)
        {
            // The boxes are 2 high and 1 deep at most, so this puts the front face on frontZ. A
            // front at 1.5 gives a centre at z = 2.
            var centre = new Vector3(x, 1f, frontZ + 0.5f);
            switch (kind)
            {
                case Target.Character:
                    {
                        // The root stands 1.5 behind the centre, so the chest box made below is
                        // what the hero meets first.
                        var (root, ragdoll) = Character(world, centre, layer);
                        var chest = world.CreateObject("Chest", root.Transform);
                        chest.Transform.Position = centre;
                        chest.Layer = layer;
                        chest.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.6f, 1f);
                        return new Standing(chest, null, ragdoll);
                    }

                case Target.BreakableUnderCharacter:
                    {
                        var (root, ragdoll) = Character(world, centre, layer);
                        var crate = Breakable(world, centre, layer);
                        // Keeping the world position leaves the crate's front on frontZ, although
                        // its new parent stands further back at ground level.
                        crate.Transform.SetParent(root.Transform, worldPositionStays: true);
                        return new Standing(crate.GameObject, crate, ragdoll);
                    }

                case Target.Plain:
                    {
                        var post = world.CreateObject("Post", centre);
                        post.Layer = layer;
                        post.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
                        return new Standing(post, null, null);
                    }

                // Takes Breakable and Destroyed alike; the test destroys the latter itself.
                default:
                    {
                        var breakable = Breakable(world, centre, layer);
                        return new Standing(breakable.GameObject, breakable, null);
                    }
            }
        }

        public void AssertPushedFrom(Vector3 hit)
        {
            var destroy = Destroy!;
            _velocitiesAtBreak ??= [.. destroy.BreakingBodies.Select(b => b.Velocity)];
            for (var i = 0; i < destroy.BreakingBodies.Count; i++)
            {
                var body = destroy.BreakingBodies[i];
                // The push is an impulse along the line from the hit to the piece, with no loss
                // over distance. At mass 1.5 the speed is two thirds of explodeForce.
                var expected = destroy.explodeForce * Vector3.Normalize(body.Transform.Position - hit) / body.Mass;
                AssertNear.Equal(expected, _velocitiesAtBreak[i], 1e-3f);
            }
        }

        public void AssertKnockedAlong(Vector3 direction)
        {
            // The same impulse goes to each part, so the head of mass 2 must leave twice as fast
            // as the torso of mass 4. Kinematic parts would not respond to it.
            foreach (var part in Ragdoll!.Parts)
            {
                Assert.False(part.IsKinematic);
                AssertNear.Equal(ImpulsePerUnit * direction / part.Mass, part.Velocity, 1e-3f);
            }
        }

        /// <summary>An intact box with three floating pieces beside it.</summary>
        private static MeshDestroy Breakable(World world, Vector3 centre, int layer)
        {
            var intact = world.CreateObject("Crate", centre);
            intact.Layer = layer;
            intact.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
            var destroy = intact.AddComponent<MeshDestroy>();
            // Not a child of the crate, since hiding the crate would then hide the pieces too.
            var pieces = world.CreateObject("Crate pieces");
            foreach (var offset in (ReadOnlySpan<Vector3>)[new(-0.5f, 0.4f, 0f), new(0.5f, -0.3f, 0.2f), new(0f, 0.6f, 0.4f)])
            {
                var piece = world.CreateObject("Piece", pieces.Transform);
                piece.Transform.Position = centre + offset;
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                var body = piece.AddComponent<Rigidbody>();
                // Without gravity the velocity holds nothing but the push, which the exact
                // comparison relies on.
                body.UseGravity = false;
                body.Mass = 1.5f;
            }

            // Starts hidden, because active pieces are half of what IsBroken looks for.
            pieces.SetActive(false);
            destroy.breakingPieces = pieces.Transform;
            return destroy;
        }

        private static (GameObject Root, Ragdoll Ragdoll) Character(World world, Vector3 centre, int layer)
        {
            var root = world.CreateObject("Character", centre with { Y = 0f, Z = centre.Z + 1.5f });
            root.Layer = layer;
            root.AddComponent<Animator>().Controller = ObstacleWorld.IdleController();
            root.AddComponent<CapsuleCollider>().Radius = 0.3f;
            // Different masses, so a knock that ignored mass would fail the velocity check.
            foreach (var (name, y, mass) in (ReadOnlySpan<(string, float, float)>)[("Torso", 1.2f, 4f), ("Head", 1.9f, 2f)])
            {
                var part = world.CreateObject(name, root.Transform);
                part.Transform.LocalPosition = new Vector3(0f, y, 0f);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                var body = part.AddComponent<Rigidbody>();
                body.Mass = mass;
                body.UseGravity = false;
            }

            // Added last, when the bodies it works on are already in place.
            return (root, root.AddComponent<Ragdoll>());
        }
    }
}
