using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Rollway.Engine;

/// <summary>Collects the proxies of a broad-phase query into a reused list (no allocation per query).</summary>
internal readonly struct ProxyCollector(List<IDynamicTreeProxy> hits) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => hits.Add(item);
}
