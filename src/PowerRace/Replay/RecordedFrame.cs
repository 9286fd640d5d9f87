using System.Numerics;
using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>A UI press by an outside hand: the button by its place among the world's buttons, and its path of object names to check it by.</summary>
internal readonly record struct RecordedPress(int Button, string Name);

/// <summary>
/// One frame record: <see cref="Count"/> frames from <see cref="First"/>, each of <see cref="FrameTime"/> seconds;
/// only a single frame carries input (what the frame started with, and the presses made during it).
/// </summary>
internal sealed class RecordedFrame
{
    public long First { get; init; }

    public long Count { get; init; } = 1;

    public float FrameTime { get; init; }

    public long Last => First + Count - 1;

    public Vector2? Tap { get; init; }

    public bool Release { get; init; }

    public IReadOnlyList<Key> Keys { get; init; } = [];

    public IReadOnlyList<Key> KeysUp { get; init; } = [];

    /// <summary>What was typed, as the recording keeps it (<see cref="TypedMask"/>).</summary>
    public string Typed { get; init; } = "";

    public IReadOnlyList<PadButton> Pad { get; init; } = [];

    public IReadOnlyList<RecordedPress> Presses { get; init; } = [];

    public Vector2? Screen { get; init; }

    public float? TimeScale { get; init; }

    /// <summary>The 1-based line of the file it was read from.</summary>
    public int Line { get; init; }
}

/// <summary>A record that follows the frames it belongs to: a state hash, a level line or the end.</summary>
internal abstract record FollowingRecord(long Frame, int Line);

internal sealed record RecordedHash(long Frame, ulong Hash, int Line) : FollowingRecord(Frame, Line);

internal sealed record RecordedLevel(long Frame, string LevelLine, int Line) : FollowingRecord(Frame, Line);

internal sealed record RecordedEnd(long Frame, int Line) : FollowingRecord(Frame, Line);
