/*
 * Pins down when tweens move and finish, and what value they have on a given frame. The tests step
 * a host by whole frames and compare the result with a straight line, an ease's known share or an
 * exact target. Probe wraps the different kinds of tween so that one test can check them alike,
 * and Starter makes a tween from inside a frame to compare it with a coroutine's wait. The
 * AssertClose helpers allow for rounding on the way, while landings are mostly checked for exact
 * equality.
 */
using System.Collections;
using System.Numerics;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.Tweens;

namespace PowerRace.Platform.Tests.Tweens;

public class TweenTimingTests
{
    private const float Eps = 1e-4f;

    [Theory]
    [InlineData("position", 15, 0.25f)]
    [InlineData("position", 30, 0.5f)]
    [InlineData("position", 45, 0.75f)]
    [InlineData("position", 60, 1f)]
    [InlineData("child position", 15, 0.25f)]   // world position of a child of a turned, scaled parent
    [InlineData("child position", 45, 0.75f)]
    [InlineData("child position", 60, 1f)]
    [InlineData("local position", 30, 0.5f)]
    [InlineData("local position", 60, 1f)]
    [InlineData("scale", 15, 0.25f)]
    [InlineData("scale", 60, 1f)]
    [InlineData("uniform scale", 45, 0.75f)]
    [InlineData("uniform scale", 60, 1f)]
    [InlineData("float", 15, 0.25f)]
    [InlineData("float", 60, 1f)]
    [InlineData("vector4", 30, 0.5f)]
    [InlineData("vector4", 60, 1f)]
    public void A_linear_tween_of_one_second_is_that_fraction_of_the_way_after_that_many_frames(string kind, int frames, float fraction)
    {
        using var t = new TestWorld();
        var probe = Probe.Make(t, kind, duration: 1f);

        t.Host.RunFrames(frames);

        // For "position" after 15 frames this is a quarter of the way from (1, 2, 3) to (5, -6,
        // 11), which is (2, 0, 5).
        AssertClose(Vector4.Lerp(probe.Start, probe.End, fraction), probe.Read());
        // The fractions are exact literals, so comparing with 1 is sound, and only the 60-frame
        // rows expect completion.
        Assert.Equal(fraction == 1f, probe.Tween.IsComplete);
    }

    /// <summary>
    /// The columns are ease, duration, frame time and the number of the frame on which the tween
    /// must finish.
    /// </summary>
    public static TheoryData<Ease, float, float, int> EasesAndDurations()
    {
        const float Fps60 = HeadlessHost.DefaultFrameTime;
        var data = new TheoryData<Ease, float, float, int>();
        // Reads the enum itself, so an ease added later gets its landing checked without a new
        // row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease, 1f, Fps60, 60);
        }

        data.Add(Ease.Linear, 0.5f, Fps60, 30);
        data.Add(Ease.Linear, 2f, Fps60, 120);
        data.Add(Ease.OutBack, 2f, Fps60, 120);
        data.Add(Ease.Linear, 0.1f, Fps60, 6);
        data.Add(Ease.Linear, 1f / 60f, Fps60, 1);
        data.Add(Ease.OutQuad, 0f, Fps60, 1);   // no duration: done on its first frame
        data.Add(Ease.Linear, 1f, 0.01f, 100);  // a hundred 0.01 f frames add up to a hair under 1 s
        data.Add(Ease.Linear, 0.3f, 0.1f, 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(EasesAndDurations))]
    public void A_tween_lands_exactly_on_its_target_on_its_last_frame_and_calls_back_once(Ease ease, float duration, float frameTime, int frames)
    {
        using var t = new TestWorld();
        // Drives the same world with the row's own frame time. The fixture's host is left unused
        // here, as its steps would add to the count.
        var host = new HeadlessHost(t.World, frameTime);
        var tr = t.Create().Transform;
        tr.Position = new Vector3(0.3f, -1.7f, 2.9f);
        var target = new Vector3(-3.1f, 0.123f, 123.456f);   // start + (target - start) misses 0.123 by a hair
        var calls = new List<(long Frame, Vector3 Position)>();
        var tween = tr.TweenPosition(target, duration).SetEase(ease)
            .OnComplete(() => calls.Add((t.World.Time.FrameCount, tr.Position)));

        // In the one-frame rows this runs no frames, and the checks below then see the tween as it
        // was made.
        host.RunFrames(frames - 1);
        Assert.Empty(calls);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(target, tr.Position);

        host.RunFrame();
        // The callback notes the position itself, which shows that the target is written before
        // the callback runs and not after.
        Assert.Equal([(frames, target)], calls);
        Assert.Equal(target, tr.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Running on catches a second callback, or a finished tween still held by the runner.
        host.RunFrames(30);
        Assert.Single(calls);
        Assert.Equal(0, t.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// The shares are the curves' values at frames / 60. InOutQuad at a quarter is 2 * 0.25 * 0.25
    /// = 0.125, and OutSine at a half is the sine of 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 30, 0.25f)]
    [InlineData(Ease.OutQuad, 30, 0.75f)]
    [InlineData(Ease.InOutQuad, 15, 0.125f)]
    [InlineData(Ease.InOutQuad, 45, 0.875f)]
    [InlineData(Ease.InCubic, 30, 0.125f)]
    [InlineData(Ease.OutCubic, 30, 0.875f)]
    [InlineData(Ease.InOutCubic, 15, 0.0625f)]
    [InlineData(Ease.OutSine, 30, 0.70710678f)]
    [InlineData(Ease.InSine, 30, 0.29289322f)]
    [InlineData(Ease.InOutSine, 15, 0.14644661f)]
    [InlineData(Ease.InOutSine, 30, 0.5f)]
    [InlineData(Ease.InBack, 15, -0.0641365f)]    // pulls back below the start
    [InlineData(Ease.OutBack, 45, 1.0641365f)]    // overshoots the end
    [InlineData(Ease.InOutBack, 30, 0.5f)]
    public void An_ease_shapes_the_way_between_start_and_target(Ease ease, int frames, float share)
    {
        using var t = new TestWorld();
        var holder = new float[1];
        t.World.Tweens.To(() => holder[0], v => holder[0] = v, 100f, 1f).SetEase(ease);

        t.Host.RunFrames(frames);

        // The target of 100 magnifies the share, so two decimals here test it to about four.
        Assert.Equal(100f * share, holder[0], 2);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_next_frame_and_ends_with_a_wait_of_the_same_length()
    {
        using var t = new TestWorld();
        var starter = t.Create("starter").AddComponent<Starter>();
        starter.seconds = 0.5f;

        t.Host.RunFrame();
        Assert.Equal(1, starter.startedIn);
        // The host has finished frame 1, in which Update made the tween, yet the object has not
        // moved.
        Assert.Equal(Vector3.Zero, starter.Transform.Position);   // not advanced in the frame it was made

        t.Host.RunFrame();
        // Half a second is 30 frames, so the first step covers a thirtieth of 6, which is 0.2.
        AssertClose(new Vector3(0, 0, 6f / 30f), starter.Transform.Position);

        // Brings the total to 31: the frame that made the tween and the 30 it lasts. The wait must
        // end on that same frame.
        t.Host.RunFrames(29);
        Assert.Equal(31, starter.tweenDoneIn);
        Assert.Equal(31, starter.waitDoneIn);
        Assert.Equal(new Vector3(0, 0, 6), starter.Transform.Position);
    }

    [Fact]
    public void A_delayed_tween_holds_still_then_starts_from_where_the_object_is_when_the_delay_ends()
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        var tween = tr.TweenPosition(new Vector3(0, 0, 6), 1f).SetDelay(0.5f);

        t.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, tr.Position);
        Assert.True(tween.IsActive);
        // Moves the object after the tween was made but before it starts, to show which of the two
        // positions it starts from.
        tr.Position = new Vector3(0, 3, 0);   // moved by something else while the tween waits

        t.Host.RunFrames(20);
        // 30 frames in, the delay is just used up and the tween has not yet moved anything.
        AssertClose(new Vector3(0, 3, 0), tr.Position);
        t.Host.RunFrames(30);
        // Halfway from (0, 3, 0) to (0, 0, 6). Had the start been taken when the tween was made, Y
        // would be 0.
        AssertClose(new Vector3(0, 1.5f, 3), tr.Position);
        // Frame 89 of 90: the delay's 30 frames come on top of the tween's 60.
        t.Host.RunFrames(29);
        Assert.False(tween.IsComplete);
        t.Host.RunFrame();
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(0, 0, 6), tr.Position);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_starts_on_the_next_frame()
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        Tween? second = null;
        // The second tween is made while the runner is finishing the first, so it must not take a
        // step in that same pass.
        tr.TweenPositionZ(3f, 0.5f).OnComplete(() => second = tr.TweenPositionX(6f, 0.5f));

        t.Host.RunFrames(30);
        Assert.NotNull(second);
        // X is still 0 on frame 30, although the new tween already exists.
        Assert.Equal(new Vector3(0, 0, 3), tr.Position);

        t.Host.RunFrame();
        // The first of 30 steps towards 6, which is 0.2.
        AssertClose(new Vector3(0.2f, 0, 3), tr.Position);

        t.Host.RunFrames(29);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(6, 0, 3), tr.Position);
    }

    [Fact]
    public void A_paused_clock_holds_tweens_and_their_delays_and_they_resume_where_they_were()
    {
        using var t = new TestWorld();
        var tr = t.Create().Transform;
        var moving = tr.TweenPosition(new Vector3(0, 0, 6), 1f);
        var waiting = tr.TweenScale(2f, 0.5f).SetDelay(0.75f);

        t.Host.RunFrames(30);
        t.World.Time.TimeScale = 0f;
        // If the delay went on counting, 80 frames would have passed its 45 and the scale would no
        // longer be one.
        t.Host.RunFrames(50);
        AssertClose(new Vector3(0, 0, 3), tr.Position);
        Assert.Equal(Vector3.One, tr.LocalScale);
        Assert.True(moving.IsActive);
        Assert.True(waiting.IsActive);

        t.World.Time.TimeScale = 1f;
        // Adds up to 59 running frames, as the 50 paused ones do not count. The next one completes
        // the second.
        t.Host.RunFrames(29);
        Assert.False(moving.IsComplete);
        t.Host.RunFrame();
        Assert.True(moving.IsComplete);
        Assert.Equal(new Vector3(0, 0, 6), tr.Position);
        AssertClose(new Vector3(1.5f), tr.LocalScale);   // 0.25 s into its 0.5 s after the 0.75 s delay
    }

    /// <summary>
    /// Pads both vectors with an equal W, so that the distance comes from X, Y and Z alone.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual) => AssertClose(new Vector4(expected, 0), new Vector4(actual, 0));

    internal static void AssertClose(Vector4 expected, Vector4 actual)
    {
        // The limit is on the distance as a whole, not on each component. A NaN fails too, because
        // comparing it is false.
        Assert.True(Vector4.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>One tween of each kind, seen as four numbers.</summary>
    private sealed record Probe(Tween Tween, Func<Vector4> Read, Vector4 Start, Vector4 End)
    {
        /// <summary>
        /// Start and End are written out as numbers, not read back from the object, so a tween that
        /// picks up a wrong start value is caught.
        /// </summary>
        public static Probe Make(TestWorld t, string kind, float duration)
        {
            var tr = t.Create(kind).Transform;
            switch (kind)
            {
                case "position":
                    tr.Position = new Vector3(1, 2, 3);
                    return new Probe(tr.TweenPosition(new Vector3(5, -6, 11), duration), () => new Vector4(tr.Position, 0), new Vector4(1, 2, 3, 0), new Vector4(5, -6, 11, 0));
                case "child position":
                {
                    // The offset, turn and scale make local and world coordinates differ, so a
                    // tween that mixed them up would miss the line.
                    var parent = t.Create("parent").Transform;
                    parent.Position = new Vector3(10, 0, 0);
                    parent.EulerAngles = new Vector3(0, 90, 0);
                    parent.LocalScale = new Vector3(2);
                    tr.SetParent(parent);
                    // Set after parenting, so the world start is (1, 2, 3) whatever the parent
                    // does to the local values.
                    tr.Position = new Vector3(1, 2, 3);
                    return new Probe(tr.TweenPosition(new Vector3(5, -6, 11), duration), () => new Vector4(tr.Position, 0), new Vector4(1, 2, 3, 0), new Vector4(5, -6, 11, 0));
                }

                case "local position":
                {
                    var parent = t.Create("parent").Transform;
                    parent.Position = new Vector3(10, 0, 0);
                    parent.EulerAngles = new Vector3(0, 90, 0);
                    tr.SetParent(parent);
                    tr.LocalPosition = new Vector3(1, 2, 3);
                    // Both the tween and the reader use local values, so the parent's offset and
                    // turn must not show in the result.
                    return new Probe(tr.TweenLocalPosition(new Vector3(-3, 4, 7), duration), () => new Vector4(tr.LocalPosition, 0), new Vector4(1, 2, 3, 0), new Vector4(-3, 4, 7, 0));
                }

                case "scale":
                    // Starts from the default scale of one. X shrinks to 0 while Y and Z grow, so
                    // the axes need separate values.
                    return new Probe(tr.TweenScale(new Vector3(0, 2, 3), duration), () => new Vector4(tr.LocalScale, 0), new Vector4(1, 1, 1, 0), new Vector4(0, 2, 3, 0));
                case "uniform scale":
                    tr.LocalScale = new Vector3(0.2f);
                    return new Probe(tr.TweenScale(1f, duration), () => new Vector4(tr.LocalScale, 0), new Vector4(0.2f, 0.2f, 0.2f, 0), new Vector4(1, 1, 1, 0));
                case "float":
                {
                    // A one-element array gives the getter and setter a shared place to read and
                    // write. The value falls from 10 to -10, so a quarter of the way is 5.
                    var box = new float[] { 10f };
                    return new Probe(t.World.Tweens.To(() => box[0], v => box[0] = v, -10f, duration, tr), () => new Vector4(box[0], 0, 0, 0), new Vector4(10, 0, 0, 0), new Vector4(-10, 0, 0, 0));
                }

                case "vector4":
                {
                    var box = new[] { Vector4.One };
                    // W goes from 1 to 0, so the fourth component is tested as well.
                    var end = new Vector4(0.2f, 0.4f, 0.6f, 0f);
                    return new Probe(t.World.Tweens.To(() => box[0], v => box[0] = v, end, duration, tr.GameObject), () => box[0], Vector4.One, end);
                }

                default:
                    // A misspelt kind in the test data fails here and does not pass unnoticed.
                    throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
            }
        }
    }

    /// <summary>Starts a tween and a wait of the same length in its first Update, and notes when each ends.</summary>
    private sealed class Starter : Component
    {
        public float seconds;
        /// <summary>
        /// -1 means not yet, here and in the two fields below.
        /// </summary>
        public long startedIn = -1;
        public long tweenDoneIn = -1;
        public long waitDoneIn = -1;

        protected internal override void Update()
        {
            // The start frame doubles as a run-once guard. Without it each Update would start
            // another tween and another wait.
            if (startedIn >= 0)
            {
                return;
            }

            startedIn = Time.FrameCount;
            Transform.TweenPosition(new Vector3(0, 0, 6), seconds).OnComplete(() => tweenDoneIn = Time.FrameCount);
            // Started in the same Update as the tween, so both lengths are counted from the same
            // frame.
            StartCoroutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            // Reached only when the wait is over, so this is the frame on which the coroutine
            // resumed.
            waitDoneIn = Time.FrameCount;
        }
    }
}
