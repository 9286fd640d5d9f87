namespace PowerRace.Game.Tests.Heroes;

/// <summary>
/// Watches named readings frame by frame and keeps the frames at which each one changes, so a scripted routine's
/// steps can be compared with its table. Frame 0 is the moment of the first sample, before any frame runs.
/// </summary>
internal sealed class Timeline
{
    private readonly List<(string Name, Func<object?> Read)> _probes = [];
    private readonly Dictionary<string, object?> _last = [];

    public List<(int Frame, string Name, object? Value)> Changes { get; } = [];

    public Timeline Watch(string name, Func<object?> read)
    {
        _probes.Add((name, read));
        return this;
    }

    /// <summary>Samples now (frame 0), then after each of <paramref name="frames"/> frames.</summary>
    public Timeline Run(Action runFrame, int frames)
    {
        Sample(0);
        for (var f = 1; f <= frames; f++)
        {
            runFrame();
            Sample(f);
        }

        return this;
    }

    /// <summary>The frames at which <paramref name="name"/> took <paramref name="value"/>.</summary>
    public List<int> FramesOf(string name, object? value) =>
        [.. Changes.Where(c => c.Name == name && Equals(c.Value, value)).Select(c => c.Frame)];

    /// <summary>What <paramref name="name"/> read at <paramref name="frame"/>.</summary>
    public object? ValueAt(string name, int frame) =>
        Changes.Last(c => c.Name == name && c.Frame <= frame).Value;

    /// <summary>Frames of a routine's steps from their waits in seconds at 60 fps: each wait ends on the first frame at or past it.</summary>
    public static List<int> StepFrames(params float[] waits)
    {
        var frames = new List<int> { 0 };
        var at = 0;
        foreach (var w in waits)
        {
            at += (int)Math.Ceiling((w * 60.0) - 1e-3);
            frames.Add(at);
        }

        return frames;
    }

    private void Sample(int frame)
    {
        foreach (var (name, read) in _probes)
        {
            var value = read();
            if (!_last.TryGetValue(name, out var before) || !Equals(before, value))
            {
                _last[name] = value;
                Changes.Add((frame, name, value));
            }
        }
    }
}
