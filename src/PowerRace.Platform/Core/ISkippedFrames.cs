namespace PowerRace.Platform;

/// <summary>
/// A component that rests out of the frame's Update and later replays the frames it skipped, addition by addition,
/// so its state has the same bits as if it had been updated every frame.
/// </summary>
internal interface ISkippedFrames
{
    /// <summary>Replays the frames skipped so far at the old frame time; those that follow go at <paramref name="deltaTime"/>.</summary>
    void CatchUp(float deltaTime);
}
