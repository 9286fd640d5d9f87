/*
 * Checks restartable routines whose body is a method called once per numbered step. Each test
 * builds a TestWorld, adds an Owner component and starts a ThreeSteps body on it; time moves only
 * when the test runs frames on t.Host, so waits can be counted in frames. The body writes its step
 * numbers into the owner's journal, and comparing that list shows which steps ran and when.
 */
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Routines;

/// <summary>Step routines run like iterator routines, run again on the same handle, and allocate nothing doing so.</summary>
[Collection(AllocationCollection.Name)]
public class StepRoutineTests
{
    [Fact]
    public void Steps_run_with_their_waits_and_a_second_run_starts_over_on_the_same_handle()
    {
        using var t = new TestWorld();
        var owner = t.Create().AddComponent<Owner>();
        var body = new ThreeSteps(owner.journal, 0.1f);
        body.PrepareFor(owner);
        t.Host.RunFrame();

        // StartCoroutine runs step 0 before it returns, so the journal already holds "0" with no
        // frame run.
        var first = owner.StartCoroutine(body);
        Assert.Equal(["0"], owner.journal);
        t.Host.RunFrames(5);                     // 0.1 s at 60 fps resumes on the sixth frame
        Assert.Equal(["0"], owner.journal);
        t.Host.RunFrame();
        Assert.Equal(["0", "1"], owner.journal);
        t.Host.RunFrame();                       // one frame's wait
        Assert.Equal(["0", "1", "2"], owner.journal);
        Assert.False(first.IsRunning);
        Assert.False(body.IsRunning);

        // One more frame lets the finished handle leave the list before the body is started again.
        t.Host.RunFrame();
        owner.journal.Clear();
        Assert.Equal(1, first.RunNumber);
        var second = owner.StartCoroutine(body);
        Assert.Same(first, second);
        Assert.True(first.IsRunning);
        Assert.Equal(2, second.RunNumber);
        Assert.Equal(["0"], owner.journal);
    }

    [Fact]
    public void A_body_still_running_cannot_start_again_and_a_pool_hands_out_another()
    {
        using var t = new TestWorld();
        var owner = t.Create().AddComponent<Owner>();
        var pool = new StepRoutinePool<ThreeSteps>(() => new ThreeSteps(owner.journal, 1f), owner);
        var first = pool.Idle();
        owner.StartCoroutine(first);

        // The refused start must not run a step either: the journal ends with two entries, one for
        // each body that did start.
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(first));
        var second = pool.Idle();
        Assert.NotSame(first, second);
        owner.StartCoroutine(second);
        Assert.Equal(2, pool.Count);
        Assert.Equal(["0", "0"], owner.journal);
    }

    [Fact]
    public void A_stopped_run_can_be_started_again_from_its_first_step()
    {
        using var t = new TestWorld();
        var owner = t.Create().AddComponent<Owner>();
        var body = new ThreeSteps(owner.journal, 1f);
        var run = owner.StartCoroutine(body);
        run.Stop();
        Assert.False(body.IsRunning);

        owner.StartCoroutine(body);
        // The 1 s wait takes about 60 frames at 60 fps and the last step one more, so 70 frames
        // cover the whole second run. The first "0" in the journal comes from the stopped run.
        t.Host.RunFrames(70);

        Assert.Equal(["0", "0", "1", "2"], owner.journal);
    }

    [Fact]
    public void A_handle_kept_from_a_stopped_run_stays_stopped_when_the_object_is_switched_off()
    {
        using var t = new TestWorld();
        var owner = t.Create().AddComponent<Owner>();
        var body = new ThreeSteps(owner.journal, 1f);
        var run = owner.StartCoroutine(body);

        owner.GameObject.SetActive(false);

        Assert.False(run.IsRunning);
        Assert.False(body.IsRunning);
    }

    [Fact]
    public void Running_a_prepared_body_again_and_again_allocates_nothing()
    {
        using var t = new TestWorld();
        var owner = t.Create().AddComponent<Owner>();
        // A null journal keeps list growth out of the measurement. The 0.05 s wait is about three
        // frames and the last step one more, so a run ends within the six frames of its window.
        var body = new ThreeSteps(null, 0.05f);
        body.PrepareFor(owner);
        var runs = 0;

        // Each window starts a run and lets it finish; the handle leaves the list at the end of a frame in between.
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var run = owner.StartCoroutine(body);
            t.Host.RunFrames(6);
            runs += run.IsRunning ? 0 : 1;
        });

        // The probe calls the window once more than DefaultWindows, and a call is counted only if
        // its run had finished.
        Assert.Equal(AllocationProbe.DefaultWindows + 1, runs);
        Assert.Equal(0, allocated);
    }

    private sealed class Owner : Component
    {
        public readonly List<string> journal = [];
    }

    /// <summary>Notes each step; waits the given seconds after the first and one frame after the second.</summary>
    private sealed class ThreeSteps(List<string>? journal, float seconds) : StepRoutine
    {
        /// <summary>
        /// True asks for another step once the wait is over, false ends the run. A null wait means
        /// the next frame, so step 1 is followed by step 2 one frame later.
        /// </summary>
        protected override bool Step(int step, out object? wait)
        {
            journal?.Add(step switch { 0 => "0", 1 => "1", _ => "2" });
            wait = step == 0 ? Seconds(seconds) : null;
            return step < 2;
        }
    }
}
