namespace PowerRace.Platform;

/// <summary>What a world starts from: its random seed, its data folder and where its log goes.</summary>
public sealed record WorldOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Settings, caches, logs and the event outbox live here. Null: a fresh temporary folder, deleted when the world is disposed.</summary>
    public string? DataFolder { get; init; }

    public float FixedDeltaTime { get; init; } = Clock.DefaultFixedDeltaTime;

    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped, not owed.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
