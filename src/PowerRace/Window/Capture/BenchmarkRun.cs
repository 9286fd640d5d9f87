namespace PowerRace.Desktop.Window.Capture;

/// <summary>
/// The measuring part of a render benchmark: it waits until <see cref="WarmupFrames"/> frames have passed
/// since the last scene load (first uploads and batching happen then), then records frame times until
/// <see cref="Seconds"/> of frames have been measured.
/// </summary>
internal sealed class BenchmarkRun(double seconds, int warmupFrames)
{
    private int _loads = -1;
    private int _framesSinceLoad;
    private bool _measuring;

    public double Seconds { get; } = seconds > 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A benchmark runs for a positive time.");

    public int WarmupFrames { get; } = Math.Max(0, warmupFrames);

    public FrameTimes Frames { get; } = new();

    public double SubmitSeconds { get; private set; }

    /// <summary>Managed bytes the measured frames' drawing allocated.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Takes one frame's figures; true once enough has been measured.</summary>
    public bool AfterFrame(int sceneLoads, double frameSeconds, double submitSeconds, long drawAllocatedBytes = 0)
    {
        if (!_measuring)
        {
            if (sceneLoads != _loads)
            {
                _loads = sceneLoads;
                _framesSinceLoad = 0;
                return false;
            }

            _framesSinceLoad++;
            _measuring = _framesSinceLoad >= WarmupFrames;
            return false;
        }

        Frames.Add(frameSeconds);
        SubmitSeconds += submitSeconds;
        DrawAllocatedBytes += drawAllocatedBytes;
        return Frames.TotalSeconds >= Seconds;
    }
}
