namespace PowerRace.Desktop.Window.Capture;

/// <summary>Frame durations collected over a benchmark, and their summary.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _seconds;

    public FrameTimes(int expectedFrames = 4096)
    {
        _seconds = new List<double>(expectedFrames);
    }

    public int Count => _seconds.Count;

    public double TotalSeconds { get; private set; }

    public void Add(double seconds)
    {
        _seconds.Add(seconds);
        TotalSeconds += seconds;
    }

    public double MeanMilliseconds => _seconds.Count == 0 ? 0 : TotalSeconds * 1000.0 / _seconds.Count;

    /// <summary>The frame time that <paramref name="fraction"/> of frames did not exceed (nearest rank), in milliseconds.</summary>
    public double PercentileMilliseconds(double fraction)
    {
        if (_seconds.Count == 0)
        {
            return 0;
        }

        var sorted = _seconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)] * 1000.0;
    }

    public double FramesPerSecond => TotalSeconds > 0 ? _seconds.Count / TotalSeconds : 0;
}
