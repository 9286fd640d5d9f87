using System.Numerics;
using BenchmarkDotNet.Attributes;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Tweens;

namespace PowerRace.Benchmarks.Tweens;

/// <summary>Frames over many running tweens of every kind; they should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    [Params(100, 1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var box = new float[1];
        var colour = new Vector4[1];

        // Long enough never to finish while measured, so every pass does the same work.
        const float Duration = 1e6f;
        for (var i = 0; i < Tweens; i++)
        {
            var tr = _world.CreateObject($"tweened {i}").Transform;
            _ = (i % 6) switch
            {
                0 => tr.TweenPosition(new Vector3(i, 1, 2), Duration).SetEase(Ease.OutBack).OnComplete(() => box[0]++),
                1 => tr.TweenPositionZ(5f, Duration),
                2 => tr.TweenRotation(new Vector3(0, 90, 0), Duration).SetEase(Ease.InOutSine),
                3 => tr.TweenScale(2f, Duration),
                4 => tr.TweenJump(new Vector3(0, 0, 9), 2f, 3, Duration),
                _ => _world.Tweens.To(() => colour[0], v => colour[0] = v, Vector4.One, Duration, tr),
            };
        }

        _host = new HeadlessHost(_world);
        _host.RunFrames(2);
    }

    /// <summary>A whole frame of a world whose only work is its tweens.</summary>
    [Benchmark]
    public void FrameOfTweens() => _host.RunFrame();
}
