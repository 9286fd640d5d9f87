using Jitter2.Collision;
using Jitter2.DataStructures;

namespace PowerRace.Platform.Physics;

/// <summary>Collects tree query candidates into a reused list, so a query allocates nothing.</summary>
internal readonly struct ProxyListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
