using System.Numerics;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Hosting;

/// <summary>
/// Runs a world without a window at a fixed frame time, with scripted input. Every wait is bounded by a
/// number of frames, never by the wall clock.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private Vector2 _screenSize = new(1280, 720);

    public HeadlessHost(World world, float frameTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!(frameTime > 0f) || float.IsInfinity(frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame lasts a positive, finite time.");
        }

        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; }

    /// <summary>Frames run by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>Screen size that scripted taps and the UI layout assume; each frame hands it to the UI, as a window hands over its size.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A screen has a positive, finite width and height.");
    }

    public void RunFrame(float deltaTime)
    {
        if (World.GetSystem<UiSystem>() is { } ui)
        {
            ui.ScreenSize = _screenSize;
        }

        World.RunFrame(deltaTime);
        Frames++;
    }

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++)
        {
            RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames of game time adding up to at least <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame(FrameTime);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A tap at <paramref name="screenPosition"/> (centre of the screen when omitted), seen by the next frame.</summary>
    public void Tap(Vector2? screenPosition = null) =>
        World.Input.QueuePrimaryPress(screenPosition ?? (ScreenSize / 2));

    public void PressKey(Key key) => World.Input.QueueKeyDown(key);
}
