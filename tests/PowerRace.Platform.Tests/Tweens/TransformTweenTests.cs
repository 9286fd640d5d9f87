/*
 * Runs transform tweens in a small test world and compares the transform with values worked out by
 * hand. Each timed test starts a tween, steps the host a known number of frames, with 60 frames
 * making one second, and checks the value on the way and at the end. Values on the way are
 * compared with a tolerance, while landings on a position or scale are mostly compared exactly.
 * Mover supplies competing movement, and the private helpers compare single axes and rotations.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.Tweens;
using static PowerRace.Platform.Tests.Tweens.TweenTimingTests;

namespace PowerRace.Platform.Tests.Tweens;

public class TransformTweenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_one_axis_tween_drives_its_axis_and_leaves_the_others_to_whatever_else_moves_them(int axis)
    {
        using var t = new TestWorld();
        var mover = t.Create().AddComponent<Mover>();
        // Half a second of this velocity gives (0.5, 1, 1.5). A tween that wrote the whole vector
        // would hold the two other axes at 0 instead.
        mover.velocity = new Vector3(1, 2, 3);
        var tr = mover.Transform;
        var tween = axis switch
        {
            0 => tr.TweenPositionX(10f, 1f),
            1 => tr.TweenPositionY(10f, 1f),
            _ => tr.TweenPositionZ(10f, 1f),
        };

        t.Host.RunFrames(30);
        AssertAxes(axis, 5f, new Vector3(0.5f, 1f, 1.5f), tr.Position);

        t.Host.RunFrames(30);
        Assert.True(tween.IsComplete);
        // Exact, unlike the rounded check below. Mover also adds to this axis in the same frame,
        // so the value is 10 only if the tween writes after Update.
        Assert.Equal(10f, Component(tr.Position, axis));
        AssertAxes(axis, 10f, new Vector3(1f, 2f, 3f), tr.Position);
    }

    [Fact]
    public void A_whole_position_tween_owns_all_three_axes_while_it_runs()
    {
        using var t = new TestWorld();
        var mover = t.Create().AddComponent<Mover>();
        mover.velocity = new Vector3(1, 2, 3);
        mover.Transform.TweenPosition(new Vector3(0, 0, 8), 1f);

        t.Host.RunFrames(30);
        // Half of 8 on Z, and 0 on X and Y although Mover pushed them by 0.5 and 1: the tween
        // overwrites the whole vector.
        AssertClose(new Vector3(0, 0, 4), mover.Transform.Position);
    }

    /// <summary>
    /// The columns are start angles, target angles and the signed turn expected between them. From
    /// 350 to 10 the turn is +20, so halfway is 360, the same as 0, and not 180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 90, 0, 0, 90, 0)]
    [InlineData(0, 0, 0, 0, -90, 0, 0, -90, 0)]
    [InlineData(0, 350, 0, 0, 10, 0, 0, 20, 0)]      // across 0, not back round through 180
    [InlineData(0, 10, 0, 0, 350, 0, 0, -20, 0)]
    [InlineData(0, 0, 0, 0, 270, 0, 0, -90, 0)]      // more than half a turn: the short way round
    [InlineData(30, 0, 0, 20, 0, 0, -10, 0, 0)]      // the camera tilting up to its end view
    [InlineData(0, 0, 20, 0, 0, -40, 0, 0, -60)]
    public void A_rotation_tween_turns_the_short_way_about_the_one_axis_that_changes(
        float sx, float sy, float sz, float tx, float ty, float tz, float dx, float dy, float dz)
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        var start = new Vector3(sx, sy, sz);
        var turn = new Vector3(dx, dy, dz);
        tr.EulerAngles = start;
        var tween = tr.TweenRotation(new Vector3(tx, ty, tz), 1f);

        // The frame counts are steps from the previous check, so they add up to 15, 30 and 45
        // frames while the shares are of the whole turn.
        foreach (var (frames, share) in new[] { (15, 0.25f), (15, 0.5f), (15, 0.75f) })
        {
            t.Host.RunFrames(frames);
            AssertSameRotation(EulerMath.FromEulerDegrees(start + (turn * share)), tr.Rotation);
        }

        t.Host.RunFrames(15);
        Assert.True(tween.IsComplete);
        // Compared with the target and not with start + turn: 350 + 20 gives 370, which is the
        // same rotation as 10.
        AssertSameRotation(EulerMath.FromEulerDegrees(tx, ty, tz), tr.Rotation);
    }

    [Fact]
    public void A_local_rotation_tween_turns_against_the_parent_and_the_world_rotation_follows()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = t.Create("child").Transform;
        // Keeps the child's local rotation at zero under the turned parent, so the tween runs from
        // 0 to 60 in local terms.
        child.SetParent(parent, worldPositionStays: false);
        child.TweenLocalRotation(new Vector3(0, 60, 0), 1f);

        t.Host.RunFrames(30);
        AssertSameRotation(EulerMath.FromEulerDegrees(0, 30, 0), child.LocalRotation);
        // The parent's 90 plus the 30 reached locally.
        AssertSameRotation(EulerMath.FromEulerDegrees(0, 120, 0), child.Rotation);
    }

    /// <summary>
    /// The columns are the number of jumps, the height of a hop, the start point and the end point.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 0f, 0f, 0f, 0f, 0f, 10f)]        // the smash hero's end jump: one 10 high over 2 s
    [InlineData(3, 2f, 1f, 2f, 0f, 7f, -1f, 12f)]        // three hops while going down
    [InlineData(2, 0.5f, 0f, 5f, 0f, 0f, 5f, 0f)]        // hopping on the spot
    public void A_jump_goes_straight_along_the_ground_hops_to_its_height_and_lands_exactly_on_the_end(
        int numJumps, float power, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        const int Frames = 120;
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        var start = new Vector3(sx, sy, sz);
        var end = new Vector3(ex, ey, ez);
        tr.Position = start;
        var landed = 0;
        tr.TweenJump(end, power, numJumps, 2f).OnComplete(() => landed++);

        // A new row needs a jump count that divides 120 into an even number of frames, or the
        // checks below miss the landings and tops. Three jumps give 40 frames a hop, with the top
        // 20 frames in.
        var framesPerHop = Frames / numJumps;
        var highest = float.NegativeInfinity;
        // Stops one frame short of the end, so that the landing and its callback can be pinned to
        // the last frame.
        for (var frame = 1; frame < Frames; frame++)
        {
            t.Host.RunFrame();
            var line = Vector3.Lerp(start, end, frame / (float)Frames);
            var p = tr.Position;
            // Height is taken above the sloping line from start to end, not above zero. In the
            // three-hop row at frame 20 the line is at 1.5, so a hop of 2 puts the object at 3.5.
            var height = p.Y - line.Y;
            Assert.Equal(line.X, p.X, 3);
            Assert.Equal(line.Z, p.Z, 3);
            Assert.True(height >= -1e-3f, $"below the line at frame {frame}: {height}");
            highest = MathF.Max(highest, height);
            if (frame % framesPerHop == 0)
            {
                Assert.Equal(0f, height, 3);         // touches down between hops
            }
            else if (frame % framesPerHop == framesPerHop / 2)
            {
                Assert.Equal(power, height, 3);      // top of a hop
            }
        }

        Assert.Equal(power, highest, 3);
        Assert.Equal(0, landed);
        t.Host.RunFrame();
        Assert.Equal(end, tr.Position);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_panel_grows_from_nothing_to_full_size()
    {
        using var t = new TestWorld();
        var panel = t.Create("panel").Transform;
        // An untouched object has scale one, so without this the tween would have nowhere to go.
        panel.LocalScale = Vector3.Zero;
        panel.TweenScale(1f, 1f).SetEase(Ease.OutBack);

        t.Host.RunFrames(45);
        // At three quarters of the time OutBack stands at about 1.064.
        Assert.True(panel.LocalScale.X > 1f, "the back ease overshoots before it settles");
        t.Host.RunFrames(15);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    public static TheoryData<string, Action<Transform>> BadArguments() => new()
    {
        { "negative duration", tr => tr.TweenPosition(Vector3.One, -1f) },
        { "endless duration", tr => tr.TweenScale(2f, float.PositiveInfinity) },
        { "NaN target", tr => tr.TweenPositionZ(float.NaN, 1f) },
        { "NaN angle", tr => tr.TweenRotation(new Vector3(0, float.NaN, 0), 1f) },
        { "zero quaternion", tr => tr.TweenRotation(default(Quaternion), 1f) },
        { "no jumps", tr => tr.TweenJump(Vector3.One, 1f, 0, 1f) },
        { "endless jump", tr => tr.TweenJump(Vector3.One, float.PositiveInfinity, 1, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_and_start_nothing(string what, Action<Transform> start)
    {
        using var t = new TestWorld();
        var tr = t.Create(what).Transform;
        // ThrowsAny also accepts types derived from ArgumentException, and the throw must come
        // from the call that makes the tween, not from a later frame.
        Assert.ThrowsAny<ArgumentException>(() => start(tr));
        // A tween registered before its arguments were checked would show up here as an active
        // tween or a changed transform.
        t.Host.RunFrames(5);
        Assert.Equal(0, t.World.Tweens.ActiveCount);
        Assert.Equal(Vector3.Zero, tr.Position);
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void A_refused_setting_leaves_the_tween_as_it_was_and_a_late_delay_is_refused()
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        var tween = tr.TweenPositionX(6f, 1f);

        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)999));
        // One advanced frame is enough to make the tween refuse a delay.
        t.Host.RunFrame();
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));

        // With the frame above this makes 30, half of the second, so X is half of 6. A refused
        // delay or ease that had taken hold would give another value.
        t.Host.RunFrames(29);
        Assert.Equal(0f, tween.Delay);
        Assert.Equal(Ease.Linear, tween.Ease);
        Assert.Equal(3f, tr.Position.X, 3);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// The entry of others on the tweened axis is ignored: for axis 0, (0.5, 1, 1.5) only checks 1
    /// and 1.5.
    /// </summary>
    private static void AssertAxes(int axis, float tweened, Vector3 others, Vector3 actual)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == axis ? tweened : Component(others, i), Component(actual, i), 3);
        }
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // below allows about half a degree of difference.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"expected {expected.ToEulerDegrees()}, got {actual.ToEulerDegrees()}");
    }

    /// <summary>Moves its object every Update, as a running hero or a falling body would be moved.</summary>
    private sealed class Mover : Component
    {
        public Vector3 velocity;

        protected internal override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }
}
