using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SevenAges.Engine;

/// <summary>
/// The world's broad phase, which can be swapped for a scratch one for a moment: contact records the library makes
/// between scratch proxies go back to its pool when they end, while the world's own tree keeps its proxies and the
/// numbers it hands out, so the bodies added later pair and solve in the order they would have.
/// </summary>
sealed class ContactReserveBroadPhase : IBroadPhase
{
    internal readonly DynamicTreeBroadPhase main = new();
    IBroadPhase current;

    public ContactReserveBroadPhase() => current = main;

    /// <summary>Whether a proxy of the world's tree was added, moved, touched or removed since the library last paired them.</summary>
    internal bool changed;

    void Changed() { if (current == main) changed = true; }

    /// <summary>Runs <paramref name="action"/> with a fresh, empty broad phase in place of the world's.</summary>
    public void WithScratch(Action action)
    {
        current = new DynamicTreeBroadPhase();
        try { action(); }
        finally { current = main; }
    }

    public int ProxyCount => current.ProxyCount;
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (current == main) changed = false;
        current.UpdatePairs(callback);
    }
    public bool TestOverlap(int proxyIdA, int proxyIdB) => current.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) { Changed(); return current.AddProxy(ref aabb); }
    public void RemoveProxy(int proxyId) { Changed(); current.RemoveProxy(proxyId); }
    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement) { Changed(); current.MoveProxy(proxyId, ref aabb, displacement); }
    public void SetProxy(int proxyId, ref FixtureProxy proxy) { Changed(); current.SetProxy(proxyId, ref proxy); }
    public FixtureProxy GetProxy(int proxyId) => current.GetProxy(proxyId);
    public void TouchProxy(int proxyId) { Changed(); current.TouchProxy(proxyId); }
    public void GetFatAABB(int proxyId, out AABB aabb) => current.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => current.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => current.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) { Changed(); current.ShiftOrigin(newOrigin); }
}
