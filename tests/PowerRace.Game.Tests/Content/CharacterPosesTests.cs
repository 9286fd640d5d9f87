/*
 * Builds a plain figure in a small world, lets its animator run or evaluates its rig directly, and
 * checks the limbs' positions and rotations. Figure wires up the animator, the rig and the game's
 * pose table, and FigureWorld supplies the world and the headless host that advances time. The
 * looks are judged by hand and head positions measured against the figure's own proportions, with
 * +Z as its front.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Hosting;
using static PowerRace.Tests.Shared.FigureStates;

namespace PowerRace.Game.Tests.Content;

/// <summary>The game's pose table on a plain figure: each state looks like what it is, and no two look alike.</summary>
public class CharacterPosesTests
{
    /// <summary>
    /// The limits below scale with these proportions; Figure gives the rig builder none of its own.
    /// </summary>
    private static readonly HumanoidProportions Size = HumanoidProportions.Default;

    [Fact]
    public void The_run_pose_moves_the_legs_over_the_cycle()
    {
        using var t = new FigureWorld();
        // No state is played here, so the test relies on run being the state the controller starts
        // in.
        var (_, rig) = Figure(t);

        t.Host.RunFrames(6); // 0.1 s: a fifth into the 0.5 s loop
        // The rotations are value types, so the tuple keeps them as they were while later frames
        // move the legs.
        var early = (rig.leftLeg!.LocalRotation, rig.rightLeg!.LocalRotation);
        var earlyFeet = (Foot(rig.leftLeg), Foot(rig.rightLeg));
        // 21 frames in all, or 0.35 s, is 0.7 of the loop: half a cycle after the first sample at
        // 0.2, where the legs should have changed places.
        t.Host.RunFrames(15); // 0.35 s
        var late = (rig.leftLeg.LocalRotation, rig.rightLeg.LocalRotation);

        Assert.True(Angle(early.Item1, late.Item1) > 20f);
        Assert.True(Angle(early.Item2, late.Item2) > 20f);
        // Legs in opposition: the left foot leads early, the right one later.
        Assert.True(earlyFeet.Item1.Z > earlyFeet.Item2.Z);
        Assert.True(Foot(rig.leftLeg).Z < Foot(rig.rightLeg).Z);
    }

    /// <summary>
    /// Each row gives a state, the seconds to let it play and the look expected then. Smash is
    /// sampled twice: hands over the head at 0.528 s and down in front at 0.66 s.
    /// </summary>
    public static TheoryData<string, float, string> Looks => new()
    {
        { "idle", 0.5f, "hands low" },
        { "laser", 0.5f, "hands low" },
        { "victory", 0.5f, "hands over head" },
        { "crowd1", 0.3f, "hands over head" },
        { "sheild", 0.3f, "arms crossed in front" },
        { "shoot", 0.3f, "hands in front" },
        { "death", 2f, "lying down" },
        { "smash", 0.55f * 1.2f, "hands in front" },
        { "smash", 0.44f * 1.2f, "hands over head" },
        { "throw", 0.4f * 0.8f, "right hand over head" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_state_looks_like_what_it_is(string state, float seconds, string look)
    {
        using var t = new FigureWorld();
        // Without blending, the sampled pose is the state's own and holds nothing of the state the
        // figure started in.
        var (animator, rig) = Figure(t, blendTime: 0f);
        animator.Play(state);
        // Rounds to the nearest whole frame: 0.528 s is 31.68 frames and runs 32.
        t.Host.RunFrames((int)MathF.Round(seconds * 60f));

        var left = Hand(rig.leftArm!);
        var right = Hand(rig.rightArm!);
        // Takes the head's position as its lower end, so its size is added to reach the top.
        var headTop = rig.head!.Position.Y + Size.HeadSize;
        var shoulders = rig.leftArm!.Position.Y;
        var chestZ = rig.torso!.Position.Z;
        switch (look)
        {
            case "hands low":
                // Both hands hang at least 80% of an arm's length below the shoulders, so the arms
                // are nearly straight down.
                Assert.True(left.Y < shoulders - (0.8f * Size.ArmLength) && right.Y < shoulders - (0.8f * Size.ArmLength), $"{left} {right}");
                break;
            case "hands over head":
                Assert.True(left.Y > headTop && right.Y > headTop, $"{left} {right} head top {headTop}");
                break;
            case "right hand over head":
                // The left hand must stay below the top of the head, which sets this apart from
                // both hands being raised.
                Assert.True(right.Y > headTop && left.Y < headTop, $"{left} {right}");
                break;
            case "hands in front":
                Assert.True(left.Z > chestZ + (0.4f * Size.ArmLength) && right.Z > chestZ + (0.4f * Size.ArmLength), $"{left} {right}");
                break;
            case "arms crossed in front":
                Assert.True(left.Z > chestZ + (0.4f * Size.ArmLength) && right.Z > chestZ + (0.4f * Size.ArmLength), $"{left} {right}");
                // Uncrossed, the right hand has the greater X, so the order is reversed when the
                // arms cross.
                Assert.True(right.X < left.X, $"the right hand should cross to the left: {left} {right}");
                break;
            case "lying down":
                // A low head alone could be a crouch; a negative Z as well means that the figure
                // went over backwards.
                Assert.True(rig.head!.Position.Y < 0.5f && rig.head.Position.Z < 0f, $"head at {rig.head.Position}");
                break;
            // A misspelt look in the table fails here and does not pass unchecked.
            default:
                throw new ArgumentOutOfRangeException(nameof(look));
        }
    }

    [Fact]
    public void Every_game_state_has_a_pose_of_its_own_and_unknown_states_stand_at_ease()
    {
        using var t = new FigureWorld();
        var (_, rig) = Figure(t);
        // All states are evaluated at the same moment of a clip of the same length, so a
        // difference comes from the pose and not from the timing.
        var poses = GameStates.ToDictionary(s => s, s => rig.Evaluate(s, 0.4, clipLength: 1f));

        foreach (var a in GameStates)
        {
            Assert.True(CharacterPoses.TryGet(a, out _), $"no pose for '{a}'");
            Assert.NotEqual(default, poses[a]);
            // The ordinal comparison takes each pair once and leaves out a state paired with
            // itself.
            foreach (var b in GameStates.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                Assert.True(poses[a] != poses[b], $"'{a}' and '{b}' look the same");
            }
        }

        Assert.Equal(rig.Evaluate("idle", 0.4, 1f), rig.Evaluate("noSuchState", 0.4, 1f));
        // Checks for the same object, so the fallback is the shared default and not an equal copy.
        Assert.Same(CharacterPoses.Default, CharacterPoses.Get("noSuchState"));
    }

    /// <summary>
    /// The blend time and the pose table are set before any frame runs, so the first frame already
    /// uses them.
    /// </summary>
    private static (Animator Animator, HumanoidRig Rig) Figure(FigureWorld t, float blendTime = 0.15f)
    {
        var root = t.Create("figure");
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var rig = HumanoidRigBuilder.Build(root);
        rig.blendTime = blendTime;
        rig.customPoses = CharacterPoses.Create();
        return (animator, rig);
    }

    /// <summary>A world of its own for one figure, on a 60 fps headless host.</summary>
    private sealed class FigureWorld : IDisposable
    {
        private readonly TempFolder _folder = new();

        public FigureWorld()
        {
            // The world gets a temporary data folder, which Dispose removes with the figure's
            // world.
            World = new World(new WorldOptions { DataFolder = _folder.Path });
            Host = new HeadlessHost(World);
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public GameObject Create(string name) => World.CreateObject(name);

        public void Dispose() => _folder.Dispose();
    }
}
