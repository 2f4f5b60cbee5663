/*
 * Sets up a small route network in memory for tests. The constructor registers each star with the
 * galaxy, gives it a settlement under the same id, and then fills a route cache with the very
 * model that Link and Stock write to. A test links pairs and stocks resources first, then asks the
 * cache about the route or follows it with Walk. StarView stands apart from that state and builds
 * a lone star object for geometry checks.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Settled stars at given positions and a route cache over them, without booting the game.</summary>
sealed class RouteFixture
{
    public readonly StageSevenDataModel model = new();
    public readonly Galaxy galaxy = new();
    public readonly GalaxyRouteCache cache;

    public RouteFixture(params (uint id, float x, float y)[] stars)
    {
        foreach (var (id, x, y) in stars)
        {
            galaxy.AddGeneratedStar(new GeneratedStarData { id = id, position = new Vector2(x, y) });
            model.starSettlements[id] = new StarSettlementData { starId = id };
        }
        cache = Injected.Fill(new GalaxyRouteCache { galaxy = galaxy }, model);
    }

    /// <summary>
    /// Writes the pair in both directions, because One records only what the first star sees, and
    /// returns the fixture so that links can be chained.
    /// </summary>
    public RouteFixture Link(uint route, uint a, uint b)
    {
        One(route, a, b);
        One(route, b, a);
        return this;
    }

    void One(uint route, uint a, uint b)
    {
        if (!model.routeConnections.TryGetValue(route, out var map)) model.routeConnections[route] = map = new();
        if (!map.TryGetValue(a, out var set)) map[a] = set = new();
        set.Add(b);
        if (!model.starConnections.TryGetValue(a, out var routes)) model.starConnections[a] = routes = new();
        routes.Add(route);
    }

    public GalaxyResource Stock(uint star, GameResourceType type, int amount = 0, bool importing = false, bool exporting = false)
    {
        var r = new GalaxyResource { type = type, amount = amount, importing = importing, exporting = exporting };
        // Replaces any earlier entry of this type; the star must be one given to the constructor,
        // or the lookup throws.
        model.starSettlements[star].resources[type] = r;
        return r;
    }

    public float Distance(uint a, uint b) => Vector2.Distance(galaxy.generatedStars[a].position, galaxy.generatedStars[b].position);

    /// <summary>The stars a walk visits from a start, as the transports would: each arrival asks for the next.</summary>
    public List<uint> Walk(uint route, uint start, int legs)
    {
        var walk = new List<uint> { start };
        // The first request has no star behind it and passes 0 as the previous one. Two legs give
        // three entries, the start included.
        uint previous = 0, current = start;
        for (int i = 0; i < legs; i++)
        {
            uint next = cache.GetNextStarInRoute(route, current, previous);
            walk.Add(next);
            previous = current;
            current = next;
        }
        return walk;
    }

    /// <summary>A star view with a settlement ring, for line geometry.</summary>
    public static Star StarView(uint id, float x, float y, float ringRadius = 0.3f)
    {
        var go = new GameObject("Star " + id);
        go.transform.position = new Vector3(x, y, 0f);
        var star = go.AddComponent<Star>();
        star.generatedData = new GeneratedStarData { id = id, position = new Vector2(x, y) };
        var ring = GameObject.NewChild("Ring", go.transform).AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.Ring;
        ring.radius = ringRadius;
        star.settlementIndicatorRenderer = ring;
        return star;
    }
}
