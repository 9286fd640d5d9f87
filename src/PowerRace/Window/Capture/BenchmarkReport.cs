/*
 * Turns the totals of a measured run into per-frame figures and prints them as one line of JSON.
 * From divides the totals by the frame count and copies the draw counters from a single frame's
 * RenderStats, so those are not averages. ToJsonLine then writes the record, rounding times and
 * rates only at that point.
 */
using System.Text;
using System.Text.Json;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Window.Capture;

/// <summary>The figures of a render benchmark, printed as one JSON line.</summary>
internal sealed record BenchmarkReport(
    string Scene,
    int Width,
    int Height,
    int Frames,
    double Seconds,
    double MeanFrameMs,
    double P99FrameMs,
    double FramesPerSecond,
    double MeanSubmitMs,
    double DrawBytesPerFrame,
    int DrawCalls,
    int Vertices,
    int Batches,
    int BatchedRenderers,
    int SingleDraws,
    int PlacedDraws)
{
    /// <summary>The scene named when no scene was loaded (the empty window's benchmark).</summary>
    public const string NoScene = "empty window";

    public static BenchmarkReport From(string scene, int width, int height, FrameTimes frames, double submitSeconds, long drawAllocatedBytes, RenderStats last)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(last);
        // Arguments are positional and many neighbours share a type, so a swapped pair would still
        // compile.
        return new BenchmarkReport(
            scene,
            width,
            height,
            frames.Count,
            frames.TotalSeconds,
            frames.MeanMilliseconds,
            frames.PercentileMilliseconds(0.99),
            frames.FramesPerSecond,
            frames.Count == 0 ? 0 : submitSeconds * 1000.0 / frames.Count,
            frames.Count == 0 ? 0 : (double)drawAllocatedBytes / frames.Count,
            last.DrawCalls,
            last.Vertices,
            last.BatchesDrawn,
            last.BatchedRenderers,
            last.SingleDraws,
            last.PlacedDraws);
    }

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffered text, so this block must end before the stream
        // is read.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("benchmark", "render");
            w.WriteString("scene", Scene);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Math.Round(Seconds, 3));
            w.WriteNumber("meanFrameMs", Math.Round(MeanFrameMs, 3));
            w.WriteNumber("p99FrameMs", Math.Round(P99FrameMs, 3));
            w.WriteNumber("fps", Math.Round(FramesPerSecond, 1));
            w.WriteNumber("meanSubmitMs", Math.Round(MeanSubmitMs, 3));
            w.WriteNumber("drawBytesPerFrame", Math.Round(DrawBytesPerFrame, 1));
            w.WriteNumber("drawCalls", DrawCalls);
            w.WriteNumber("vertices", Vertices);
            w.WriteNumber("batches", Batches);
            w.WriteNumber("batchedRenderers", BatchedRenderers);
            w.WriteNumber("singleDraws", SingleDraws);
            w.WriteNumber("placedDraws", PlacedDraws);
            w.WriteEndObject();
        }

        // GetBuffer returns the whole backing array without copying, so Length keeps unused bytes
        // out of the text.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
