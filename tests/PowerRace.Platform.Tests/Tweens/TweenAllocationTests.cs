/*
 * Measures the memory allocated while the tween runner advances a mix of running, delayed and
 * completing tweens, and expects none. The tweens are made and given one host frame first, so that
 * their set-up stays out of the measurement.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.Tweens;

namespace PowerRace.Platform.Tests.Tweens;

[Collection(AllocationCollection.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void Advancing_running_tweens_allocates_nothing_even_as_some_complete()
    {
        using var t = new TestWorld();
        var done = 0;
        var box = new float[1];
        var colour = new Vector4[1];
        for (var i = 0; i < 20; i++)
        {
            var tr = t.Create("o" + i).Transform;
            // Runs from 0.5 s for the first object to 2.4 s for the last, so completions are
            // spread out.
            var duration = 0.5f + (i * 0.1f);   // some finish inside the measured stretch
            tr.TweenPosition(new Vector3(i, 1, 2), duration).SetEase(Ease.OutBack).OnComplete(() => done++);
            tr.TweenPositionZ(5f, duration * 2);
            tr.TweenRotation(new Vector3(0, 90, 0), duration).SetEase(Ease.InOutSine);
            tr.TweenScale(2f, duration).SetDelay(0.2f);
            tr.TweenJump(new Vector3(0, 0, 9), 2f, 2, duration);
            t.World.Tweens.To(() => box[0], v => box[0] = v, 1f, duration, tr);
            t.World.Tweens.To(() => colour[0], v => colour[0] = v, Vector4.One, duration, tr.GameObject);
        }

        // Frame 1 makes the tweens eligible. The probe's warm-up window ends before the first tween completes
        // (0.5 s), and each 0.4 s window after it sees several complete.
        t.Host.RunFrame();
        var allocated = AllocationProbe.QuietestWindow(() => Advance(t, 24));

        // Guards the zero below: without a completion in the run it would say nothing about
        // finishing tweens.
        Assert.True(done > 0, "some tweens should have completed while measured");
        Assert.Equal(0, allocated);
    }

    private static void Advance(TestWorld t, int frames)
    {
        // Calls the runner directly, not the host, so the rest of a frame's work is not counted.
        for (var i = 0; i < frames; i++)
        {
            t.World.Tweens.Advance(1f / 60f);
        }
    }
}
