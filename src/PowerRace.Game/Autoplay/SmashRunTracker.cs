using PowerRace.Game.SmashHero;
using PowerRace.Platform;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// Turns each smash run played in a world into a <see cref="SmashRunRecord"/> as it ends (the frame its hero's
/// outcome is set), whoever plays it and whatever steps the world: call <see cref="AfterFrame"/> once after every
/// frame. Runs are numbered from 1 in the order they end.
/// </summary>
public sealed class SmashRunTracker
{
    private readonly World _world;
    private SmashHeroController? _hero;
    private bool _recorded;
    private long _framesInRun;

    public SmashRunTracker(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Runs that have ended so far.</summary>
    public int Runs { get; private set; }

    /// <summary>The record of the run that ended in the frame just run, or null.</summary>
    public SmashRunRecord? AfterFrame()
    {
        if (_hero is not { } hero || !hero.IsAlive())
        {
            return null;
        }

        _framesInRun++;
        if (_recorded || hero.Outcome is not { } outcome)
        {
            return null;
        }

        _recorded = true;
        Runs++;
        return new SmashRunRecord(Runs, hero.Seconds, hero.Best, outcome, _framesInRun);
    }

    private void OnSceneLoaded(int index)
    {
        _hero = index == SmashRun.SceneIndex ? SmashAutoPlayer.Find<SmashHeroController>(_world) : null;
        _recorded = false;
        _framesInRun = 0;
    }
}
