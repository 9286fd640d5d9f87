/*
 * Checks the benchmark's timing rules and arithmetic with made-up frame times, so no window is
 * needed. BenchmarkRun decides which frames count and when the run is over, FrameTimes turns the
 * counted frames into mean, percentile and rate, and BenchmarkReport writes them out together with
 * the render counts.
 */
using PowerRace.Desktop.Window.Capture;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>The benchmark waits out scene loads and warm-up, then measures; its percentile is the nearest rank.</summary>
public class BenchmarkFigureTests
{
    [Fact]
    public void Frames_are_measured_only_after_the_warm_up_following_the_last_scene_load()
    {
        var run = new BenchmarkRun(seconds: 0.05, warmupFrames: 3);

        // Start scene loads, then level 1 loads two frames later: the warm-up starts again.
        Assert.False(run.AfterFrame(sceneLoads: 1, 0.5, 0.1));
        Assert.False(run.AfterFrame(sceneLoads: 1, 0.5, 0.1));
        Assert.False(run.AfterFrame(sceneLoads: 2, 0.5, 0.1));
        // The frame that reports a new load count is not part of the warm-up; these three use it
        // up, and none of the long 0.5 s frames is recorded.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(run.AfterFrame(sceneLoads: 2, 0.5, 0.1));
        }

        Assert.Equal(0, run.Frames.Count);
        Assert.False(run.AfterFrame(2, 0.02, 0.005, 10));
        Assert.False(run.AfterFrame(2, 0.02, 0.005, 0));
        // Three frames make 0.06 s, the first total to reach the 0.05 s asked for; two make only
        // 0.04 s.
        Assert.True(run.AfterFrame(2, 0.02, 0.005, 5));
        Assert.Equal(3, run.Frames.Count);
        Assert.Equal(0.015, run.SubmitSeconds, 9);
        Assert.Equal(15, run.DrawAllocatedBytes);
    }

    [Fact]
    public void Mean_p99_and_fps_follow_from_the_frame_times()
    {
        var frames = new FrameTimes();
        for (var i = 0; i < 99; i++)
        {
            frames.Add(0.004);
        }

        frames.Add(0.020);

        // (99 x 4 + 20) / 100 = 4.16 ms.
        Assert.Equal(4.16, frames.MeanMilliseconds, 6);
        // With 100 frames the 0.99 rank is the 99th in order, still 4 ms; only the 100th is the
        // slow one.
        Assert.Equal(4.0, frames.PercentileMilliseconds(0.99), 6);
        Assert.Equal(20.0, frames.PercentileMilliseconds(1.0), 6);
        Assert.Equal(100 / 0.416, frames.FramesPerSecond, 6);
    }

    [Fact]
    public void The_report_is_one_json_line_with_every_figure()
    {
        var frames = new FrameTimes();
        frames.Add(0.005);
        frames.Add(0.007);
        var stats = new RenderStats { DrawCalls = 12, Vertices = 5000, BatchesDrawn = 4, BatchedRenderers = 40, SingleDraws = 8 };

        // The submit time and bytes are totals over both frames, so 0.002 s becomes 1 ms and 300
        // bytes become 150 a frame.
        var line = BenchmarkReport.From("Downtown", 1280, 720, frames, 0.002, 300, stats).ToJsonLine();

        Assert.DoesNotContain('\n', line);
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var r = json.RootElement;
        Assert.Equal(6.0, r.GetProperty("meanFrameMs").GetDouble(), 6);
        Assert.Equal(7.0, r.GetProperty("p99FrameMs").GetDouble(), 6);
        Assert.Equal(1.0, r.GetProperty("meanSubmitMs").GetDouble(), 6);
        // 2 frames / 0.012 s is 166.67, and the report holds it rounded to one decimal.
        Assert.Equal(166.7, r.GetProperty("fps").GetDouble(), 6);
        Assert.Equal(40, r.GetProperty("batchedRenderers").GetInt32());
        Assert.Equal(5000, r.GetProperty("vertices").GetInt32());
        Assert.Equal(150.0, r.GetProperty("drawBytesPerFrame").GetDouble(), 6);
    }
}
