using Jitter2.Collision;

namespace PowerRace.Platform.Physics;

/// <summary>Jitter's broad-phase filter: the layer matrix, triggers (tested here, never collided) and non-dynamic pairs.</summary>
internal sealed class BroadPhaseGate(ContactTracker contacts) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => contacts.FilterPair(proxyA, proxyB);
}
