/*
 * Decides whether two colliders may touch, testing layer bits first, then the bodies' collision
 * switches, then the ignored pairs. ContactFilter asks this for broad-phase pairs with a dynamic
 * body. Layer changes write both rows of the matrix, so testing one row is enough.
 */
namespace Rollway.Engine;

/// <summary>Which pairs may touch at all: the layer matrix, pairs told to ignore each other, bodies with collisions off.</summary>
internal sealed class CollisionRules
{
    private readonly int[] _layerMasks = CreateLayerMasks();
    private readonly HashSet<long> _ignoredPairs = [];
    private readonly Dictionary<int, int> _ignoreCounts = [];

    /// <summary>
    /// The smaller Id fills the high half, so Ids (3, 7) and (7, 3) share one key;
    /// ContactTracker.Purge relies on its pairs using the same layout.
    /// </summary>
    public static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public bool Allowed(Collider a, Collider b)
    {
        if ((_layerMasks[a.GameObject.Layer] & (1 << b.GameObject.Layer)) == 0)
            return false;
        if (a.Body is { DetectsCollisions: false } || b.Body is { DetectsCollisions: false })
            return false;
        // A collider without a count is in no ignored pair, so checking one side can spare the
        // pair lookup.
        return _ignoredPairs.Count == 0 || !_ignoreCounts.ContainsKey(a.Id) || !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>True when the set changed.</summary>
    public bool SetIgnored(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a, b);
        // A repeated call changes nothing and must stop here, or the counts would drift from the
        // set.
        if (ignore ? !_ignoredPairs.Add(key) : !_ignoredPairs.Remove(key))
            return false;
        Count(a.Id, ignore ? 1 : -1);
        Count(b.Id, ignore ? 1 : -1);
        return true;
    }

    public bool IsIgnored(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    public void SetLayerIgnored(int layer1, int layer2, bool ignore)
    {
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool IsLayerIgnored(int layer1, int layer2) => (_layerMasks[layer1] & (1 << layer2)) == 0;

    private void Count(int id, int delta)
    {
        // Entries are removed at zero, because Allowed tests only for the key's presence.
        var count = _ignoreCounts.GetValueOrDefault(id) + delta;
        if (count > 0)
            _ignoreCounts[id] = count;
        else
            _ignoreCounts.Remove(id);
    }

    private static int[] CreateLayerMasks()
    {
        var masks = new int[LayerMask.Count];
        Array.Fill(masks, ~0);
        return masks;
    }
}
