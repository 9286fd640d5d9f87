namespace PowerRace.Platform.Tweens;

public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world)
    {
        _world = world;
    }

    internal void Advance(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}
