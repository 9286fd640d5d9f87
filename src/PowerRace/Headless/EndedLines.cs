using PowerRace.Game.Autoplay;
using PowerRace.Platform;

namespace PowerRace.Desktop.Headless;

/// <summary>
/// The line each level (or, in the smash mode, each smash run) ends as, the same whether it played headless, in
/// the window or in a replay: call <see cref="AfterFrame"/> once after every frame.
/// </summary>
internal sealed class EndedLines
{
    private readonly LevelTracker? _levels;
    private readonly SmashRunTracker? _runs;

    /// <param name="policy">The automatic player's policy the level lines name; null: that of the world's automatic player, if any.</param>
    public EndedLines(World world, GameMode mode, string? policy = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (mode == GameMode.Smash)
        {
            _runs = new SmashRunTracker(world);
        }
        else
        {
            _levels = new LevelTracker(world) { Policy = policy };
        }
    }

    /// <summary>The line of a level or run that ended in the frame just run, or null.</summary>
    public string? AfterFrame()
    {
        if (_runs is not null)
        {
            return _runs.AfterFrame() is { } run ? SmashHeadless.RunLine(run) : null;
        }

        return _levels!.AfterFrame() is { } level ? HeadlessMode.LevelLine(level) : null;
    }
}
