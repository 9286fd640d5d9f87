/*
 * Exercises Ragdoll on a small jointed character that hangs in the air under real physics.
 * Character builds the root and its body parts, a first frame lets the ragdoll take hold of them,
 * and TurnRagdollOn then swaps animation for free-falling bodies. The tests read the outcome from
 * the flags, velocities and positions of those bodies. The order of frame and hit matters, so one
 * test hits before the first frame while the others run at least one frame first.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

public sealed class RagdollTests : IDisposable
{
    /// <summary>
    /// Largest distance at which two velocities still count as equal, to absorb float rounding.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's world;
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly ObstacleWorld _scene = new();

    /// <summary>
    /// Each row is the direction handed to TurnRagdollOn and whether the root carries a rigid body
    /// too.
    /// </summary>
    public static TheoryData<Vector3, bool> Pushes => new()
    {
        // Stone block, head-butt, boss finishers; with and without a body on the root itself.
        { new Vector3(0f, 0f, 0.05f), false },
        { new Vector3(0f, 1f, 1f), false },
        { new Vector3(0f, 1f, 3f), false },
        { new Vector3(0f, 1f, 3f), true },
        { new Vector3(0.6f, 1f, -0.8f), true },
    };

    [Fact]
    public void Set_up_makes_every_part_kinematic_and_leaves_the_animation_running()
    {
        var c = Character();
        // The bodies start out free, so finding them kinematic after the frame proves that the
        // ragdoll's set-up did it.
        Assert.All(c.Bodies, b => Assert.False(b.IsKinematic));

        _scene.Host.RunFrame();

        // This compares order as well as content: Bodies is filled parent first, and Parts must
        // follow the same order.
        Assert.Equal(c.Bodies, c.Ragdoll.Parts);
        Assert.All(c.Ragdoll.Parts, b => Assert.True(b.IsKinematic));
        Assert.Same(c.Animator, c.Ragdoll.Anim);
        Assert.Same(c.Whole, c.Ragdoll.MainCollider);
        Assert.True(c.Animator.Enabled);
        Assert.True(c.Whole.Enabled);
        Assert.False(c.Ragdoll.IsRagdoll);

        // Kinematic parts hang where the character holds them, in spite of gravity.
        var before = c.Bodies.Select(b => b.Transform.Position).ToArray();
        _scene.Host.RunFrames(30);
        Assert.Equal(before, c.Bodies.Select(b => b.Transform.Position));
        // The clip time has moved on, so the animator is really running and not merely enabled.
        Assert.True(c.Animator.GetStateTime() > 0.4);
    }

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Turning_on_frees_every_part_with_twenty_times_the_direction_as_an_impulse(Vector3 direction, bool rootBody)
    {
        var c = Character(rootBody);
        _scene.Host.RunFrames(2);

        c.Ragdoll.TurnRagdollOn(direction);

        Assert.False(c.Whole.Enabled);
        Assert.False(c.Animator.Enabled);
        Assert.True(c.Ragdoll.IsRagdoll);
        Assert.Equal(rootBody ? 5 : 4, c.Ragdoll.Parts.Count);
        if (rootBody)
        {
            Assert.Same(c.Root.GetComponent<Rigidbody>(), c.Ragdoll.Parts[0]);
        }

        foreach (var part in c.Ragdoll.Parts)
        {
            Assert.False(part.IsKinematic);
            // An impulse changes velocity by impulse ÷ mass: for (0, 1, 3) the impulse is (0, 20,
            // 60), which gives the hips of mass 2 (0, 10, 30) and the arm of mass 0.5 (0, 40,
            // 120).
            AssertClose(20f * direction / part.Mass, part.Velocity);
        }

        // Real bodies: the next physics steps carry each part along at that velocity (gravity acts on y only).
        var start = c.Ragdoll.Parts.Select(p => p.Transform.Position).ToArray();
        var steps = _scene.World.Physics.StepCount;
        _scene.Host.RunFrame();
        // Frames and physics steps need not match one to one, so the elapsed time is counted in
        // steps actually taken. Zero steps would leave nothing to measure, hence the check that
        // follows.
        var elapsed = (_scene.World.Physics.StepCount - steps) * _scene.Step;
        Assert.True(elapsed > 0f);
        for (var i = 0; i < start.Length; i++)
        {
            var part = c.Ragdoll.Parts[i];
            var moved = part.Transform.Position - start[i];
            var expected = 20f * direction / part.Mass * elapsed;
            Assert.Equal(expected.X, moved.X, 1e-3f);
            Assert.Equal(expected.Z, moved.Z, 1e-3f);
            // Height is only bounded from above, because gravity takes away from the upward push
            // during the same steps.
            Assert.True(moved.Y < expected.Y, $"{part.Name} should be falling under gravity");
        }
    }

    [Fact]
    public void Each_further_call_adds_the_impulse_again_and_nothing_comes_back_on()
    {
        var c = Character();
        _scene.Host.RunFrame();
        var direction = new Vector3(0f, 1f, 3f);

        c.Ragdoll.TurnRagdollOn(direction);
        c.Ragdoll.TurnRagdollOn(direction);

        foreach (var part in c.Ragdoll.Parts)
        {
            // Two calls add up: the head of mass 1 ends at (0, 40, 120), twice what one call
            // gives. No frame runs between the calls, so gravity has not yet changed the velocity.
            AssertClose(2f * 20f * direction / part.Mass, part.Velocity);
        }

        _scene.Host.RunFrames(10);
        Assert.False(c.Whole.Enabled);
        Assert.False(c.Animator.Enabled);
        Assert.All(c.Ragdoll.Parts, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void A_part_under_an_inactive_child_is_left_out_and_never_freed()
    {
        var c = Character();
        var holster = _scene.World.CreateObject("Holster", c.Root.Transform);
        var hidden = _scene.BodyPart("Spare", holster, new Vector3(0f, 0f, -1f), 1f);
        var hiddenBody = hidden.GetComponent<Rigidbody>()!;
        // Made kinematic by hand, because the ragdoll is not expected to touch it; if it is free
        // at the end, something freed it wrongly.
        hiddenBody.IsKinematic = true;
        // Must happen before the first frame, so that the spare part is already inactive when the
        // ragdoll is set up.
        holster.SetActive(false);
        _scene.Host.RunFrame();

        Assert.DoesNotContain(hiddenBody, c.Ragdoll.Parts);
        Assert.Equal(c.Bodies, c.Ragdoll.Parts);

        c.Ragdoll.TurnRagdollOn(new Vector3(0f, 1f, 1f));
        // Switched back on only after the hit, so that physics would move the part if it had been
        // freed or pushed.
        holster.SetActive(true);
        var at = hidden.Transform.Position;
        _scene.Host.RunFrames(20);

        Assert.True(hiddenBody.IsKinematic);
        Assert.Equal(Vector3.Zero, hiddenBody.Velocity);
        Assert.Equal(at, hidden.Transform.Position);
        Assert.All(c.Bodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void A_character_hit_before_its_first_frame_falls_and_stays_fallen()
    {
        var c = Character();

        c.Ragdoll.TurnRagdollOn(new Vector3(0f, 1f, 1f));
        _scene.Host.RunFrames(3);

        // Its first frame must not make the loose parts kinematic again.
        Assert.Equal(c.Bodies, c.Ragdoll.Parts);
        Assert.All(c.Ragdoll.Parts, b => Assert.False(b.IsKinematic));
        // The slowest part is the torso: 20 ÷ 5 = 4 units a second, which covers 0.1 units in
        // 0.025 s.
        Assert.All(c.Ragdoll.Parts, b => Assert.True(b.Transform.Position.Z > 0.1f, $"{b.Name} should have been pushed forward"));
    }

    [Theory]
    [InlineData(false, true, "collider")]
    [InlineData(true, false, "animator")]
    public void Without_its_own_collider_or_animator_turning_on_fails_clearly_and_frees_nothing(bool withCollider, bool withAnimator, string missing)
    {
        var c = Character(withCollider: withCollider, withAnimator: withAnimator);
        _scene.Host.RunFrame();

        // The failure has to come before the first part is touched; the checks below find the
        // parts still kinematic and without velocity.
        var error = Assert.Throws<InvalidOperationException>(() => c.Ragdoll.TurnRagdollOn(Vector3.UnitY));

        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
        Assert.Contains(c.Root.Name, error.Message, StringComparison.Ordinal);
        Assert.All(c.Ragdoll.Parts, b => Assert.True(b.IsKinematic));
        Assert.All(c.Ragdoll.Parts, b => Assert.Equal(Vector3.Zero, b.Velocity));
    }

    [Fact]
    public void A_copy_of_a_character_falls_apart_on_its_own_parts()
    {
        var c = Character();
        _scene.Host.RunFrame();

        // Copied after its set-up, before the copy's first frame, and again once the copy has run.
        var copy = _scene.World.Instantiate(c.Root, new Vector3(5f, 10f, 0f), Quaternion.Identity);
        var ragdoll = copy.GetComponent<Ragdoll>()!;
        // The copy must already point at its own bodies here; a list still holding the first
        // character's parts would make that one fall instead.
        AssertOwnParts(copy, ragdoll);
        _scene.Host.RunFrame();
        AssertOwnParts(copy, ragdoll);
        Assert.All(ragdoll.Parts, b => Assert.True(b.IsKinematic));

        ragdoll.TurnRagdollOn(new Vector3(0f, 1f, 1f));

        Assert.False(copy.GetComponent<Animator>()!.Enabled);
        Assert.False(copy.GetComponent<Collider>()!.Enabled);
        // The first character shares nothing with the copy, so it stays animated and held.
        Assert.True(c.Animator.Enabled);
        Assert.True(c.Whole.Enabled);
        Assert.All(c.Ragdoll.Parts, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Parts, b => Assert.False(b.IsKinematic));
    }

    public void Dispose() => _scene.Dispose();

    internal static void AssertOwnParts(GameObject copy, Ragdoll ragdoll)
    {
        Assert.Equal(copy.GetComponentsInChildren<Rigidbody>(), ragdoll.Parts);
        // An empty list would pass the root check below without testing anything.
        Assert.NotEmpty(ragdoll.Parts);
        Assert.All(ragdoll.Parts, b => Assert.Same(copy.Transform, b.Transform.Root));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A character high in the air (nothing to land on): hips, torso, head and one arm, a unit apart, with
    /// different masses so an impulse shows as different velocities.
    /// </summary>
    private TestCharacter Character(bool rootBody = false, bool withCollider = true, bool withAnimator = true)
    {
        var world = _scene.World;
        var root = world.CreateObject("Character", new Vector3(0f, 10f, 0f));
        Animator? animator = null;
        if (withAnimator)
        {
            animator = root.AddComponent<Animator>();
            animator.Controller = ObstacleWorld.IdleController();
        }

        CapsuleCollider? whole = null;
        if (withCollider)
        {
            whole = root.AddComponent<CapsuleCollider>();
            whole.Radius = 0.5f;
            // Centred 1 above the root, the capsule spans y 9.5 to 12.5 and so covers hips, torso
            // and head.
            whole.Height = 3f;
            whole.Center = new Vector3(0f, 1f, 0f);
        }

        var bodies = new List<Rigidbody>();
        if (rootBody)
        {
            var own = root.AddComponent<Rigidbody>();
            own.Mass = 3f;
            bodies.Add(own);
        }

        // Offsets are relative to the parent, so the hips are at y 10, the torso at 11, the head
        // at 12 and the arm at (1, 11, 0).
        var hips = _scene.BodyPart("Hips", root, Vector3.Zero, 2f);
        var torso = _scene.BodyPart("Torso", hips, new Vector3(0f, 1f, 0f), 5f);
        var head = _scene.BodyPart("Head", torso, new Vector3(0f, 1f, 0f), 1f);
        var arm = _scene.BodyPart("Arm", torso, new Vector3(1f, 0f, 0f), 0.5f);
        bodies.AddRange(new[] { hips, torso, head, arm }.Select(p => p.GetComponent<Rigidbody>()!));
        // Added last, so the animator, collider and bodies are in place whenever the ragdoll looks
        // for them.
        var ragdoll = root.AddComponent<Ragdoll>();
        // The animator or collider is null here when it was left out; the test that leaves one out
        // must not read that property.
        return new TestCharacter(root, ragdoll, animator!, whole!, bodies);
    }

    /// <summary>
    /// What a test needs of one character; Bodies lists parents before their children, the root's
    /// own body first if it has one.
    /// </summary>
    private sealed record TestCharacter(GameObject Root, Ragdoll Ragdoll, Animator Animator, Collider Whole, IReadOnlyList<Rigidbody> Bodies);
}
