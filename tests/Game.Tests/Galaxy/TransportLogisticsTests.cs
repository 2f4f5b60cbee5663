/*
 * Checks how transports are shared among route circuits and what each one loads or unloads on
 * arriving at a star. The helpers build a manager over a RouteFixture's cache and model, then add
 * ships and circuits straight into those shared collections, so a test controls the whole input.
 * The distribution test makes its circuits by hand, while the cargo and count tests use Chain,
 * whose circuits the cache builds from linked stars. Cargo tests call UpdateShipCargo once per
 * arrival and read the result from the ship and from the stock of its destination star.
 */
using SevenAges.Engine;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class TransportLogisticsTests
{
    const uint A = 1, B = 2, C = 3, D = 4;

    /// <summary>
    /// The manager gets its cache and model from Injected.Fill and its galaxy by assignment, so it
    /// works on the same objects the test changes through the fixture.
    /// </summary>
    static GalaxyTransportShipsManager Logistics(RouteFixture f)
    {
        var go = new GameObject("Logistics");
        var t = go.AddComponent<GalaxyTransportShipsManager>();
        Injected.Fill(t, f.cache, f.model);
        t.galaxy = f.galaxy;
        return t;
    }

    /// <summary>
    /// The type and level must be set before SetParamsBasedOnShipType, which derives the other
    /// values from them. The ship joins the model's list, where the manager counts it; route 0
    /// leaves it without a route.
    /// </summary>
    static GalaxyShipData Transport(RouteFixture f, G level, uint route = 0, uint from = 0, uint to = 0, int cargo = 0, R kind = R.Iron)
    {
        var s = new GalaxyShipData { type = GalaxyShipType.Transport, shipTypeId = level, routeId = route, sourceStarId = from, destStarId = to, resources = cargo, resourceType = kind };
        s.SetParamsBasedOnShipType();
        f.model.ships.Add(s);
        return s;
    }

    /// <summary>
    /// Adds a circuit to the cache without any stars or links. A validityScore of 3 makes it
    /// eligible for ships; the distribution test lowers it to 2 or 1 to rule a circuit out.
    /// </summary>
    static GalaxyCircuit Circuit(RouteFixture f, uint route, float length)
    {
        var c = new GalaxyCircuit { routeId = route, circuitLength = length, validityScore = 3 };
        if (!f.cache.allRouteCircuits.TryGetValue(route, out var list)) f.cache.allRouteCircuits[route] = list = new();
        list.Add(c);
        return c;
    }

    [Fact]
    public void TheLargestTransportsGoToTheLongestCircuitsInTurn()
    {
        using var world = new World();
        var f = new RouteFixture();
        var t = Logistics(f);
        foreach (var level in new[] { G.Transport1, G.Transport2, G.Transport1, G.Transport2, G.Transport1 }) Transport(f, level);
        var shortOne = Circuit(f, 1, 3f);
        var longOne = Circuit(f, 2, 9f);
        var invalid = Circuit(f, 3, 50f);
        invalid.validityScore = 2;
        // Ships are dealt largest first, longest circuit first, going round again when each has
        // one. The two Transport2 go to lengths 9 and 3, then the three Transport1 go to 9, 3 and
        // 9, which gives the long circuit two of them.
        t.UpdateCircuitShipDistribution();
        Assert.Equal((1, 2), (longOne.ShipsNeeded(G.Transport2), longOne.ShipsNeeded(G.Transport1)));
        Assert.Equal((1, 1), (shortOne.ShipsNeeded(G.Transport2), shortOne.ShipsNeeded(G.Transport1)));
        Assert.Null(invalid.transportAllocation);

        // Three transports over five circuits: the two shortest get none.
        f.model.ships.Clear();
        for (int i = 0; i < 3; i++) Transport(f, G.Transport1);
        var more = new[] { Circuit(f, 4, 1f), Circuit(f, 5, 12f), Circuit(f, 6, 2f) };
        // The valid lengths are now 12, 9, 3, 2 and 1, so the three ships go to 12, 9 and 3. The
        // circuit of length 50 still gets none, as its score is 2.
        t.UpdateCircuitShipDistribution();
        Assert.Equal(new ushort[] { 1, 1, 0, 1, 0, 0 }, new[] { shortOne, longOne, more[0], more[1], more[2], invalid }.Select(c => c.ShipsNeeded(G.Transport1)));

        // With no valid circuit the last allocations stay.
        foreach (var list in f.cache.allRouteCircuits.Values) foreach (var c in list) c.validityScore = 1;
        // Every score is 1 now, so the call has nothing to deal to and must not clear the earlier
        // result.
        t.UpdateCircuitShipDistribution();
        Assert.Equal(1, longOne.ShipsNeeded(G.Transport1));
    }

    // A chain A-B-C-D on route 1; the transport has just come from A to B.
    static (RouteFixture f, GalaxyTransportShipsManager t) Chain()
    {
        // The stars lie one unit apart, so distances along the route are whole numbers. The links
        // come before BuildStarCircuits, which makes the circuits from them.
        var f = new RouteFixture((A, 0f, 0f), (B, 1f, 0f), (C, 2f, 0f), (D, 3f, 0f)).Link(1, A, B).Link(1, B, C).Link(1, C, D);
        f.model.routeResources[1] = R.Iron;
        f.cache.BuildStarCircuits();
        return (f, Logistics(f));
    }

    /// <summary>
    /// An empty Transport1 holds 100. With stock at B and C the share is 100 / 2 = 50; a share of
    /// 50 is cut to the 20 that B has; with C empty, B is the only stocked exporter and fills the
    /// ship.
    /// </summary>
    [Theory]
    // stock at B, stock at C (both exporting, D importing) -> loaded at B
    [InlineData(500, 500, 50)]
    [InlineData(20, 500, 20)]
    [InlineData(500, 0, 100)]
    public void AnEmptyTransportTakesAnEqualShareAtEachStockedExporterBeforeTheNextImporter(int atB, int atC, int loaded)
    {
        using var world = new World();
        var (f, t) = Chain();
        f.Stock(B, R.Iron, atB, exporting: true);
        f.Stock(C, R.Iron, atC, exporting: true);
        f.Stock(D, R.Iron, 0, importing: true);
        // The ship's destination is the star where cargo is handled, so a leg from A to B means it
        // trades at B with C and D ahead.
        var ship = Transport(f, G.Transport1, 1, A, B);
        t.UpdateShipCargo(ship);
        Assert.Equal(loaded, ship.resources);
        Assert.Equal(atB - loaded, f.model.starSettlements[B].resources[R.Iron].amount);
    }

    /// <summary>
    /// Two importers lie ahead of D, so each is due half: 75 / 2 = 37.5 goes to 38 and 25 / 2 =
    /// 12.5 goes to 12, the even neighbour in both cases.
    /// </summary>
    [Theory]
    // cargo -> left at B with B and C importing before the stocked exporter D
    [InlineData(75, 38)]
    [InlineData(25, 12)]
    public void ALoadedTransportLeavesAnEqualShareAtEachImporterAheadHalvesToEven(int cargo, int left)
    {
        using var world = new World();
        var (f, t) = Chain();
        f.Stock(B, R.Iron, 10, importing: true);
        f.Stock(C, R.Iron, 0, importing: true);
        f.Stock(D, R.Iron, 100, exporting: true);
        var ship = Transport(f, G.Transport1, 1, A, B, cargo);
        t.UpdateShipCargo(ship);
        Assert.Equal(cargo - left, ship.resources);
        Assert.Equal(10 + left, f.model.starSettlements[B].resources[R.Iron].amount);
    }

    [Fact]
    public void AfterTheRouteChangesItsResourceOldCargoWaitsForAStarThatStocksIt()
    {
        using var world = new World();
        var (f, t) = Chain();
        f.model.routeResources[1] = R.Xenon;
        f.Stock(C, R.Iron, 5);
        f.Stock(D, R.Xenon, 300, exporting: true);
        var ship = Transport(f, G.Transport1, 1, A, B, 40, R.Iron);
        // B has no iron entry but C, further on, does, so the ship keeps its 40 iron and its old
        // kind.
        t.UpdateShipCargo(ship);
        Assert.Equal((R.Iron, 40), (ship.resourceType, ship.resources));
        (ship.sourceStarId, ship.destStarId) = (B, C);
        // At C the 40 iron joins the 5 in stock. The ship then takes the route's new kind but
        // stays empty, since C has no xenon to load.
        t.UpdateShipCargo(ship);
        Assert.Equal((R.Xenon, 0, 45), (ship.resourceType, ship.resources, f.model.starSettlements[C].resources[R.Iron].amount));

        // An empty one switches at once and loads the new kind.
        var empty = Transport(f, G.Transport1, 1, C, D, 0, R.Iron);
        t.UpdateShipCargo(empty);
        Assert.Equal((R.Xenon, 100), (empty.resourceType, empty.resources));

        // Cargo no star of the circuit stocks is left where the transport is.
        f.model.starSettlements[C].resources.Remove(R.Iron);
        var stuck = Transport(f, G.Transport1, 1, A, B, 30, R.Iron);
        t.UpdateShipCargo(stuck);
        Assert.Equal((R.Xenon, 0, 30), (stuck.resourceType, stuck.resources, f.model.starSettlements[B].resources[R.Iron].amount));
    }

    [Fact]
    public void CountsAndTheClosestIdleTransport()
    {
        using var world = new World();
        var (f, t) = Chain();
        var moving = Transport(f, G.Transport1, 1, A, B);
        moving.phase = ShipTravelPhase.Cruising;
        moving.owningStarId = A;
        var idle = Transport(f, G.Transport1, 0, C, C);
        // This ship's phase is left at its default, so it counts as idle at C, its destination,
        // although it belongs to route 1.
        Transport(f, G.Transport2, 1, B, C);
        Assert.Equal(3, t.GetTransportShipCount());
        Assert.Equal(1, t.GetTransportShipCount(A, 1));
        // With false only ships under way count, here the cruising one; true adds the idle ones on
        // the route.
        Assert.Equal((1, 2), (t.GetTransportShipOnRouteCount(1, false), t.GetTransportShipOnRouteCount(1, true)));
        Assert.Equal(2, t.GetTransportShipIdleAtStarCount(C));
        // D is on no ship's current leg, yet ships count because D shares their circuit.
        Assert.Equal((1, 0, 1), (t.GetTransportShipOnCircuitCount(D, 1, G.Transport1, true), t.GetTransportShipOnCircuitCount(D, 1, G.Transport2, false), t.GetTransportShipOnCircuitCount(D, 1, G.Transport2, true)));
        Assert.Equal(0, t.GetTransportShipOnCircuitCount(D, 2, G.Transport1, true));
        Assert.Equal(new[] { B, C, D }, t.GetNearestStarSettlements(A));
        f.Stock(D, R.Iron, 0, exporting: true);
        // The way runs A, B, C, D, three steps of length 1. D counts as an exporter with zero
        // stock.
        Assert.Equal(3f, t.GetDistToNextExporter(A, B, 1), 1e-5f);
        Assert.NotNull(idle);
    }
}
