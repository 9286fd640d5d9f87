using Jitter2.Collision;

namespace PowerRace.Platform.Physics;

/// <summary>Jitter's broad-phase filter: the layer matrix, triggers (tested here, never collided) and non-dynamic pairs.</summary>
internal sealed class BroadPhaseGate(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => physics.FilterPair(proxyA, proxyB);
}
