/*
 * Pins down when coroutines start, resume and end, and what they cost while waiting. The tests
 * start the small iterators at the bottom on a `Host` component, advance the world with `t.Host`,
 * and compare the text the iterators logged or the number of ticks. A `Ticker` logs once on
 * starting and once per frame it is resumed in, so its count tells how many frames it lived. The
 * nested `Host` is a component and is not the frame runner of the same name on `TestWorld`.
 */
using System.Collections;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Routines;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps other
/// allocation tests in it from disturbing the measurement here.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RoutineTests
{
    [Fact]
    public void The_first_step_runs_inside_StartCoroutine_up_to_the_first_wait()
    {
        using var t = new TestWorld();
        var c = t.Create().AddComponent<Host>();
        var steps = new List<string>();

        // The iterator runs synchronously to its first yield, so "step 1" is logged before the
        // call returns.
        c.StartCoroutine(Steps(steps, null));
        steps.Add("returned");

        Assert.Equal(["step 1", "returned"], steps);
    }

    [Theory]
    [InlineData(0.2f, 12)]   // 0.2 s at 60 fps resumes exactly twelve frames later
    [InlineData(0.4f, 24)]
    [InlineData(0.01f, 1)]   // never inside the frame that waited
    [InlineData(0f, 1)]
    public void A_wait_of_seconds_resumes_on_the_first_frame_that_much_game_time_later(float seconds, int frames)
    {
        using var t = new TestWorld();
        var c = t.Create().AddComponent<Host>();
        t.Host.RunFrame();
        var steps = new List<string>();
        c.StartCoroutine(Steps(steps, new WaitForSeconds(seconds)));

        // Stops one frame short to prove that the wait is not early, then runs the last one. For
        // 0.2 s that is 11 frames and then 1; for waits of a single frame this call runs none.
        t.Host.RunFrames(frames - 1);
        Assert.Equal(["step 1"], steps);
        t.Host.RunFrame();
        Assert.Equal(["step 1", "step 2"], steps);
    }

    [Fact]
    public void Waits_for_one_frame_and_for_the_end_of_the_frame_resume_where_they_should()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var c = t.Create().AddComponent<Host>();
        c.journal = journal;
        // Started before any frame, hence f0. The end-of-frame wait resumes after `Update` in
        // frame 1, and the next-frame wait then resumes in frame 2, again after `Update`.
        c.StartCoroutine(FrameWaits(journal, c));
        t.Host.RunFrames(2);

        Assert.Equal(
            ["start f0", "Update f1", "end-of-frame f1", "Update f2", "next frame f2"],
            journal);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_but_disabling_the_component_does_not()
    {
        using var t = new TestWorld();
        var go = t.Create();
        var c = go.AddComponent<Host>();
        var ticks = new List<string>();
        var routine = c.StartCoroutine(Ticker(ticks));

        // Disabling the component leaves the routine alone: one tick at the start plus three
        // frames makes 4.
        c.Enabled = false;
        t.Host.RunFrames(3);
        Assert.Equal(4, ticks.Count);
        Assert.True(routine.IsRunning);

        go.SetActive(false);
        t.Host.RunFrames(3);
        // Reactivating does not revive the routine. The count stays at 4, so an object that needs
        // its routine back has to start it again.
        go.SetActive(true);
        t.Host.RunFrames(3);
        Assert.Equal(4, ticks.Count);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Stopping_one_routine_or_all_of_a_component_ends_exactly_those()
    {
        using var t = new TestWorld();
        var a = t.Create("a").AddComponent<Host>();
        var b = t.Create("b").AddComponent<Host>();
        var ta = new List<string>();
        var tb = new List<string>();
        var tc = new List<string>();
        var ra = a.StartCoroutine(Ticker(ta));
        a.StartCoroutine(Ticker(tc));
        var rb = b.StartCoroutine(Ticker(tb));

        a.StopCoroutine(ra);
        t.Host.RunFrames(2);
        // The stopped ticker has only its starting tick, and the other two have 1 + 2 = 3. After
        // the component-wide stop, only the one on `b` goes on, to 5.
        Assert.Equal((1, 3, 3), (ta.Count, tc.Count, tb.Count));

        a.StopAllCoroutines();
        t.Host.RunFrames(2);
        Assert.Equal((1, 3, 5), (ta.Count, tc.Count, tb.Count));
        Assert.True(rb.IsRunning);
    }

    [Fact]
    public void Destroying_the_object_ends_its_routines()
    {
        using var t = new TestWorld();
        var go = t.Create();
        var ticks = new List<string>();
        var r = go.AddComponent<Host>().StartCoroutine(Ticker(ticks));
        // The request takes effect late enough for the routine to be stepped once more, so callers
        // should not expect it to stop at once.
        t.World.Destroy(go);
        t.Host.RunFrames(3);
        Assert.False(r.IsRunning);
        Assert.Equal(2, ticks.Count); // the start, and the frame of the destroy request
    }

    [Fact]
    public void An_exception_in_a_step_ends_that_routine_only_and_is_logged_with_the_object()
    {
        using var t = new TestWorld();
        var c = t.Create("Boss").AddComponent<Host>();
        var ticks = new List<string>();
        var healthy = c.StartCoroutine(Ticker(ticks));
        // Its first step succeeds inside `StartCoroutine`, and the exception comes in the first
        // frame. The healthy routine on the same component still reaches 1 + 3 = 4 ticks.
        var faulty = c.StartCoroutine(FailsOnSecondStep());

        t.Host.RunFrames(3);

        Assert.False(faulty.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Equal(4, ticks.Count);
        var error = Assert.Single(t.Log.At(LogLevel.Error));
        Assert.StartsWith("Boss", error.Context, StringComparison.Ordinal);
    }

    [Fact]
    public void Yielding_a_routine_or_a_nested_enumerator_waits_until_it_ends()
    {
        using var t = new TestWorld();
        var c = t.Create().AddComponent<Host>();
        var steps = new List<string>();
        // Covers both ways to wait for a child: yielding a started routine and yielding a bare
        // enumerator. Each child waits 0.1 s, about 6 frames at 60 fps, so 40 frames leave ample
        // room for both.
        c.StartCoroutine(Outer(steps, c));
        t.Host.RunFrames(40);
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2", "nested 1", "nested 2", "outer 3"], steps);
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_not_run_and_warns()
    {
        using var t = new TestWorld();
        var go = t.Create("Sleeper");
        var c = go.AddComponent<Host>();
        go.SetActive(false);
        var steps = new List<string>();
        // A routine object is returned even though nothing ran, so callers can read `IsRunning`
        // without a null check.
        var r = c.StartCoroutine(Steps(steps, null));
        Assert.False(r.IsRunning);
        Assert.Empty(steps);
        Assert.True(t.Log.Contains(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void A_waiting_routine_allocates_nothing_per_frame()
    {
        using var t = new TestWorld();
        var c = t.Create().AddComponent<Host>();
        // Starting the routines allocates, so it happens before the probe, which then sees only
        // the cost of 100 timed waits and 100 per-frame resumes.
        for (var i = 0; i < 100; i++)
        {
            c.StartCoroutine(LongWait());
            c.StartCoroutine(FrameLoop());
        }

        // Warm-up and windows together stay well inside the ten-second wait, so every window holds both kinds of wait.
        var quietest = AllocationProbe.QuietestWindow(() => t.Host.RunFrames(50));

        Assert.Equal(0, quietest);
    }

    private static IEnumerator Steps(List<string> steps, object? wait)
    {
        steps.Add("step 1");
        yield return wait;
        steps.Add("step 2");
    }

    private static IEnumerator FrameWaits(List<string> journal, Host host)
    {
        journal.Add($"start f{host.Time.FrameCount}");
        yield return Wait.EndOfFrame;
        journal.Add($"end-of-frame f{host.Time.FrameCount}");
        yield return Wait.NextFrame;
        journal.Add($"next frame f{host.Time.FrameCount}");
    }

    /// <summary>
    /// Never finishes by itself, so it ends only when the test stops it or its owner goes away.
    /// </summary>
    private static IEnumerator Ticker(List<string> ticks)
    {
        while (true)
        {
            ticks.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator FailsOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("step two fails");
    }

    private static IEnumerator Outer(List<string> steps, Host host)
    {
        steps.Add("outer 1");
        yield return host.StartCoroutine(Inner(steps, "inner"));
        steps.Add("outer 2");
        yield return Inner(steps, "nested");
        steps.Add("outer 3");
    }

    private static IEnumerator Inner(List<string> steps, string name)
    {
        steps.Add($"{name} 1");
        yield return new WaitForSeconds(0.1f);
        steps.Add($"{name} 2");
    }

    /// <summary>
    /// One instance is yielded by all the `LongWait` routines, so they do not each create a wait
    /// object.
    /// </summary>
    private static readonly WaitForSeconds TenSeconds = new(10f);

    private static IEnumerator LongWait()
    {
        yield return TenSeconds;
    }

    private static IEnumerator FrameLoop()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Host : Component
    {
        /// <summary>
        /// Left null by most tests, in which case `Update` logs nothing. Only the frame-order test
        /// needs these entries.
        /// </summary>
        public List<string>? journal;

        protected internal override void Update() => journal?.Add($"Update f{Time.FrameCount}");
    }
}
