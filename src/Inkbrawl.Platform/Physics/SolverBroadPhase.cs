using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkbrawl.Platform;

/// <summary>
/// The solver's broad phase: the library's dynamic tree with its move buffer, reporting new pairs in the same
/// order as the library's own broad phase, so every step is the same. Two things differ. A welded cluster is one
/// solver body with every piece's collider on it, so most pairs a moved piece finds are its neighbours on the same
/// body, which the contact manager throws away first thing: they are left out here, before the sort. And pairs sort
/// as single 64-bit keys rather than through a comparer.
/// </summary>
internal sealed class SolverBroadPhase : IBroadPhase
{
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback queryCallback;
    int[] moveBuffer = new int[64];
    int moveCount;
    // A pair as one key: the greater proxy id high, the smaller low (the library's order: by the greater, then the smaller).
    long[] pairs = new long[256];
    int pairCount;
    int queryProxyId;
    Body? queryBody;

    public SolverBroadPhase() => queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    public int TreeHeight => tree.Height;

    public int TreeBalance => tree.MaxBalance;

    public float TreeQuality => tree.AreaRatio;

    /// <summary>Pairs of one body's own colliders left out since the world was made (for checks).</summary>
    public long SameBodyPairsSkipped { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++)
            if (moveBuffer[i] == proxyId) moveBuffer[i] = -1;
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        if (ReferenceEquals(tree.GetUserData(proxyId).Fixture?.Body, queryBody))
        {
            SameBodyPairsSkipped++;
            return true;
        }
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        int low = Math.Min(proxyId, queryProxyId), high = Math.Max(proxyId, queryProxyId);
        pairs[pairCount++] = ((long)high << 32) | (uint)low;
        return true;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < moveCount; i++)
        {
            queryProxyId = moveBuffer[i];
            if (queryProxyId == -1) continue;
            queryBody = tree.GetUserData(queryProxyId).Fixture?.Body;
            var fat = tree.GetFatAABB(queryProxyId);
            tree.Query(queryCallback, ref fat);
        }
        moveCount = 0;
        queryBody = null;
        Array.Sort(pairs, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            long key = pairs[i];
            if (i > 0 && key == pairs[i - 1]) continue;
            callback((int)(uint)key, (int)(key >> 32));
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
