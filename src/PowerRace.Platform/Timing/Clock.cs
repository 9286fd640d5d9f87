namespace PowerRace.Platform;

/// <summary>
/// Game time of one world. The host advances it once per frame; nothing reads the wall clock.
/// Time is accumulated in double precision so that waits of whole numbers of frames land on their frame.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.01f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Game seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Wall seconds of the current frame as the host reported them, before the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started, at the start of this frame.</summary>
    public float TimeSinceStart => (float)PreciseTime;

    public double PreciseTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The physics step, in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || value > 0.1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be in (0, 0.1] seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scale of game time against host time; 0 pauses the game.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
            }

            _timeScale = value;
        }
    }

    internal void BeginFrame(float hostDeltaTime)
    {
        UnscaledDeltaTime = hostDeltaTime;
        DeltaTime = hostDeltaTime * _timeScale;
        PreciseTime += (double)hostDeltaTime * _timeScale;
        FrameCount++;
    }
}
