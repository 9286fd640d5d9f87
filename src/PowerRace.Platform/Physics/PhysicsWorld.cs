namespace PowerRace.Platform.Physics;

public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world, int maxStepsPerFrame)
    {
        _world = world;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public int MaxStepsPerFrame { get; }

    internal void Simulate(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}
