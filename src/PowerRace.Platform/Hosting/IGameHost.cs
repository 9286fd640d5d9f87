namespace PowerRace.Platform.Hosting;

/// <summary>
/// What drives a world: a headless host steps it with a fixed frame time, the desktop host with the
/// real time of each drawn frame. Both feed input before a frame and run the same frame loop.
/// </summary>
public interface IGameHost
{
    World World { get; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds (before the time scale).</summary>
    void RunFrame(float deltaTime);
}
