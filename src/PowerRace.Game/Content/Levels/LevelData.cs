namespace PowerRace.Game.Content.Levels;

/// <summary>
/// One level scene as its data file gives it, checked: the track runs along +z from z = 0 to
/// <see cref="TrackLength"/>, centred on x = 0; the race ends at <see cref="FinishZ"/>.
/// </summary>
public sealed record LevelData(
    string FileName,
    string Name,
    float TrackLength,
    float TrackWidth,
    float FinishZ,
    HeroSetup Player,
    RivalSetup Rival,
    IReadOnlyList<ObstaclePlacement> Obstacles,
    SurfaceStretch? Water,
    SurfaceStretch? Sand,
    IReadOnlyList<SlowingArea> Platforms,
    LevelColors Colors);
