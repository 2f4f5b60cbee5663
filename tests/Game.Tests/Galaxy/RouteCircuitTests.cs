/*
 * Tests how the links of a trade route become circuits, how those circuits are judged valid, how
 * the next star on a route is found, and how route lines are drawn between stars. Most tests lay
 * out a few stars in a RouteFixture, link them and let its cache build the circuits from the
 * model. The cache does not follow the model by itself: after a change the test calls a build or
 * update method before it looks again. The line tests at the end need no cache and work on star
 * views and line objects.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class RouteCircuitTests
{
    /// <summary>
    /// Star ids start at 1; the tests pass 0 where there is no previous star.
    /// </summary>
    const uint A = 1, B = 2, C = 3, D = 4, E = 5;

    /// <summary>
    /// The order of the links and the positions in Stars both matter to the expected walks. The
    /// start is repeated at the end, so a walk of n entries has n - 1 legs.
    /// </summary>
    public static TheoryData<string, uint[][], uint, uint[]> Walks => new()
    {
        // name, links in the order drawn, start, the stars visited until back at the start
        { "one link", new[] { new[] { A, B } }, A, new[] { A, B, A } },
        { "chain from its end", new[] { new[] { A, B }, new[] { B, C } }, A, new[] { A, B, C, B, A } },
        { "chain from its middle", new[] { new[] { B, A }, new[] { B, C } }, B, new[] { B, C, B, A, B } },
        { "star shape, C first counter-clockwise", new[] { new[] { A, B }, new[] { B, C }, new[] { B, D } }, A, new[] { A, B, C, B, D, B, A } },
        { "triangle", new[] { new[] { A, B }, new[] { B, C }, new[] { C, A } }, A, new[] { A, C, B, A } },
    };

    // B at the centre: A to its west, C south, D east.
    static RouteFixture Stars() => new((A, -1f, 0f), (B, 0f, 0f), (C, 0f, -1f), (D, 1f, 0f), (E, 5f, 5f));

    [Theory]
    [MemberData(nameof(Walks))]
    public void ACircuitIsWalkedAroundItsOutlineAndMeasuredOnce(string name, uint[][] links, uint start, uint[] walk)
    {
        var f = Stars();
        // Everything goes on route 1, in the order the row lists it.
        foreach (var l in links) f.Link(1, l[0], l[1]);
        using var log = new LogCapture();
        f.cache.BuildStarCircuits();

        var circuit = Assert.Single(f.cache.allRouteCircuits[1]);
        // The walk passes some stars more than once, but the circuit must hold each star once.
        Assert.Equal(walk.Distinct().OrderBy(x => x), circuit.starIds.OrderBy(x => x));
        Assert.Equal(walk, f.Walk(1, start, walk.Length - 1));
        float length = 0f;
        // A link walked out and back counts twice: the chain A, B, C, B, A measures 4, though its
        // two links are 1 long each. The triangle has no way back and measures 2 plus the root of
        // 2.
        for (int i = 1; i < walk.Length; i++) length += f.Distance(walk[i - 1], walk[i]);
        Assert.True(MathF.Abs(length - circuit.circuitLength) < 1e-4f, name + ": " + circuit.circuitLength);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void TwoGroupsOfOneRouteAreTwoCircuitsAndAnEmptiedRouteHasNone()
    {
        var f = new RouteFixture((A, 0f, 0f), (B, 1f, 0f), (C, 10f, 0f), (D, 11f, 0f));
        f.Link(2, A, B).Link(2, C, D);
        f.cache.BuildStarCircuits();
        var circuits = f.cache.allRouteCircuits[2];
        Assert.Equal(2, circuits.Count);
        // The two groups share no star, so asking by star must lead to the right one of the two
        // circuits.
        Assert.Same(circuits[0], f.cache.GetStarCircuit(B, 2));
        Assert.Same(circuits[1], f.cache.GetStarCircuit(C, 2));
        Assert.Null(f.cache.GetStarCircuit(A, 3));

        foreach (var set in f.model.routeConnections[2].Values) set.Clear();
        // Clearing the links changes nothing in the cache until the route is built again. The
        // route then loses its entry altogether, while its four stars stay in the model with empty
        // link sets.
        f.cache.BuildCircuitForRoute(2);
        Assert.False(f.cache.allRouteCircuits.ContainsKey(2));
        Assert.Equal(4, f.model.routeConnections[2].Count);
        Assert.Null(f.cache.GetStarCircuit(A, 2));
    }

    [Fact]
    public void ARingWalkedAlongItsInsideHitsTheLegCapAndTheBranchStartsASecondCircuit()
    {
        // A square ring with a branch from B to E inside it; the walk from A turns up the ring at B.
        var f = new RouteFixture((A, 0f, 0f), (B, 1f, 0f), (C, 1f, 1f), (D, 0f, 1f), (E, 0.5f, 0.3f));
        f.Link(1, A, D).Link(1, A, B).Link(1, B, C).Link(1, C, D).Link(1, B, E);
        using var log = new LogCapture();
        f.cache.BuildStarCircuits();

        Assert.Single(log.Of(LogLevel.Warning), "Hit loop kill count for circuit traversal");
        var circuits = f.cache.allRouteCircuits[1];
        Assert.Equal(2, circuits.Count);
        Assert.Equal(new[] { A, B, C, D }, circuits[0].starIds.OrderBy(x => x));
        // The ring's sides are 1 long, so a length of 100 means that 100 legs were counted before
        // the walk was stopped.
        Assert.Equal(100f, circuits[0].circuitLength, 1e-3f);
        // E was not reached by the first walk and gets a circuit of its own, which also takes in
        // A.
        Assert.Contains(E, circuits[1].starIds);
        Assert.Contains(A, circuits[1].starIds);
        // A lies in both circuits, and the lookup must answer with the one built first.
        Assert.Same(circuits[0], f.cache.GetStarCircuit(A, 1));
        Assert.Same(circuits[1], f.cache.GetStarCircuit(E, 1));
    }

    /// <summary>
    /// One point each for the resource, an importer and an exporter, but without a resource the
    /// score stays 0 whatever the stars do. A single star may be both importer and exporter, as the
    /// last row shows. Only a score of 3 is valid.
    /// </summary>
    [Theory]
    // route has the resource, star importing, star exporting (each mark on A or B) -> score
    [InlineData(false, 'A', 'B', 0)]
    [InlineData(true, '-', '-', 1)]
    [InlineData(true, 'A', '-', 2)]
    [InlineData(true, '-', 'B', 2)]
    [InlineData(true, 'A', 'B', 3)]
    [InlineData(true, 'B', 'B', 3)]
    public void ValidityCountsTheResourceAnImporterAndAnExporter(bool resource, char importer, char exporter, int score)
    {
        var f = new RouteFixture((A, 0f, 0f), (B, 1f, 0f)).Link(4, A, B);
        if (resource) f.model.routeResources[4] = R.Iron;
        foreach (var star in new[] { A, B })
        {
            // Turns the star into the letter used in the test rows, so that '-' matches neither
            // star.
            char n = star == A ? 'A' : 'B';
            f.Stock(star, R.Iron, 5, importing: importer == n, exporting: exporter == n);
        }
        // A mark on another kind counts for nothing.
        f.Stock(A, R.Xenon, 5, importing: true, exporting: true);
        f.cache.BuildStarCircuits();
        var circuit = f.cache.GetStarCircuit(A, 4)!;
        Assert.Equal(score, circuit.validityScore);
        Assert.Equal(score == 3, circuit.IsValid);

        // 99 is a score the rules cannot give, so it proves that the update really counts again.
        // The update goes through B, though the circuit was fetched through A.
        circuit.validityScore = 99;
        f.cache.UpdateStarCircuitsValidity(B);
        Assert.Equal(score, circuit.validityScore);
        Assert.Equal(score == 3 ? 1 : 0, CountValid(f.cache, A));
    }

    static int CountValid(GalaxyRouteCache cache, uint star)
    {
        int n = 0;
        foreach (var _ in cache.GetValidStarCircuits(star)) n++;
        return n;
    }

    [Fact]
    public void ValidCircuitsOfAStarAreWalkedInTheCachesOrderAndFollowLaterChanges()
    {
        var f = new RouteFixture((A, 0f, 0f), (B, 1f, 0f), (C, 2f, 0f));
        // Route 3 is linked before route 1, so the expected order 3, 1 is not the order of the
        // ids. Route 2 does not touch A and must be missing from A's list.
        f.Link(3, A, B).Link(1, A, C).Link(2, B, C);
        foreach (var r in new uint[] { 1, 2, 3 }) f.model.routeResources[r] = R.Iron;
        // A is the only importer. C exports for route 1 and B for route 3, which makes both of A's
        // routes valid.
        f.Stock(A, R.Iron, importing: true);
        f.Stock(C, R.Iron, exporting: true);
        f.Stock(B, R.Iron, exporting: true);
        f.cache.BuildStarCircuits();
        var valid = f.cache.GetValidStarCircuits(A);
        Assert.Equal(new uint[] { 3, 1 }, Routes(valid));
        // With its only importer gone, each of A's routes falls from 3 points to 2.
        f.model.starSettlements[A].resources[R.Iron].importing = false;
        f.cache.UpdateStarCircuitsValidity(A);
        // This is the same object fetched before the change, so it must look at validity when it
        // is walked and not when it was handed out.
        Assert.Empty(Routes(valid));
    }

    /// <summary>
    /// Collects the ids in the order the walk gives them, which the caller relies on to check that
    /// order.
    /// </summary>
    static List<uint> Routes(GalaxyRouteCache.ValidStarCircuits circuits)
    {
        var list = new List<uint>();
        foreach (var c in circuits) list.Add(c.routeId);
        return list;
    }

    [Fact]
    public void TheNextStarAtOneOrTwoLinksIgnoresAPreviousStarOffTheRoute()
    {
        var f = Stars().Link(1, A, B).Link(1, B, C);
        // No circuits are built first: the next star comes from the links alone.
        Assert.Equal(B, f.cache.GetNextStarInRoute(1, A, 0));
        Assert.Equal(B, f.cache.GetNextStarInRoute(1, A, D));
        // At the end of a chain the only neighbour is the answer even when the ship has just come
        // from there, so it turns back.
        Assert.Equal(B, f.cache.GetNextStarInRoute(1, A, B));
        // B has two neighbours. Coming from A leads to C and from C to A, while D is not on the
        // route, so the first neighbour A is taken.
        Assert.Equal(A, f.cache.GetNextStarInRoute(1, B, D));
        Assert.Equal(C, f.cache.GetNextStarInRoute(1, B, A));
        Assert.Equal(A, f.cache.GetNextStarInRoute(1, B, C));
    }

    [Fact]
    public void MissingRoutesAndStarsAreLoggedAndAnsweredWithoutACrash()
    {
        var f = Stars().Link(1, A, B);
        // Puts C on the route without any link, the case that ends in the error below.
        f.model.routeConnections[1][C] = new HashSet<uint>();
        using var log = new LogCapture();
        // With no such route, the star asked about comes back, so D leads to D.
        Assert.Equal(D, f.cache.GetNextStarInRoute(5, D, 0));
        // The route exists but D is not on it, so the answer is a star that is: A. C, on the route
        // but without links, gets itself back.
        Assert.Equal(A, f.cache.GetNextStarInRoute(1, D, 0));
        Assert.Equal(C, f.cache.GetNextStarInRoute(1, C, 0));
        Assert.Contains("Missing route connection for routeId: 5", log.Of(LogLevel.Warning));
        Assert.Contains("Missing route connection for routeId: 1 starId: 4", log.Of(LogLevel.Warning));
        Assert.Contains("No destination routes for route 1 starId 3", log.Of(LogLevel.Error));
    }

    [Fact]
    public void SavedRoutesTheEditorCouldNotHaveDrawnAreMendedBeforeTheWalk()
    {
        var f = Stars();
        f.Link(1, A, B);
        // One way only, a route out of range, a link to a star nobody settled, a kind no route carries.
        f.model.routeConnections[1][C] = new HashSet<uint> { B };
        f.model.routeConnections[9] = new() { [A] = new HashSet<uint> { B }, [B] = new HashSet<uint> { A } };
        // E loses its settlement before D and E are linked to each other, so neither end of that
        // link may survive as a connection.
        f.model.starSettlements.Remove(E);
        f.model.routeConnections[1][D] = new HashSet<uint> { E };
        f.model.routeConnections[1][E] = new HashSet<uint> { D };
        f.model.routeResources[1] = R.Energy;
        // D is listed as being on route 1, yet its only link there is the one to E. When that link
        // goes, this entry has to go too.
        f.model.starConnections[D] = new HashSet<uint> { 1 };
        f.model.ships.Add(new GalaxyShipData { type = GalaxyShipType.Transport, routeId = 12 });
        using var log = new LogCapture();
        // The mending is part of the build, so a loaded save needs no separate call before it.
        f.cache.BuildStarCircuits();

        var route = f.model.routeConnections[1];
        // C pointed to B but B not to C. The missing half is added, and C is kept as a real stop
        // on the circuit.
        Assert.Equal(new[] { A, C }, route[B].OrderBy(x => x));
        // D is settled, so it stays with an empty set, while the unsettled E is removed from the
        // route as a key.
        Assert.Empty(route[D]);
        Assert.False(route.ContainsKey(E));
        Assert.False(f.model.routeConnections.ContainsKey(9));
        Assert.False(f.model.routeResources.ContainsKey(1));
        Assert.DoesNotContain(1u, f.model.starConnections[D]);
        Assert.Contains(1u, f.model.starConnections[C]);
        // Route 12 does not exist here, so the ship is set back to 0, no route.
        Assert.Equal(0u, f.model.ships.Single().routeId);
        Assert.Equal(new[] { A, B, C }, f.cache.GetStarCircuit(A, 1)!.starIds.OrderBy(x => x));
        // A lower bound, so that the mending may log more than one line for a case; errors are not
        // allowed at all.
        Assert.True(log.Of(LogLevel.Warning).Count() >= 6);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    // ---- lines ---------------------------------------------------------------------------------

    static GalaxyRouteLine Line(uint route, Star origin, Star dest, uint shared, uint priority)
    {
        var go = GalaxyRouteSceneBuilder.BuildLineTemplate();
        var line = EngineObject.Instantiate(go).GetComponent<GalaxyRouteLine>()!;
        line.routeId = route;
        line.origin = origin;
        line.dest = dest;
        line.sharedRoutes = shared;
        line.sharePriority = priority;
        // Called last, because the positions depend on the ends, the number of shared routes and
        // the priority set above.
        line.UpdatePositions();
        return line;
    }

    /// <summary>
    /// The width is 0.04 less 0.002 for each sharing route: 1 gives 0.038, 3 gives 0.034 and 7
    /// gives 0.026.
    /// </summary>
    [Theory]
    [InlineData(1u, 0.038f)]
    [InlineData(3u, 0.034f)]
    [InlineData(7u, 0.026f)]
    public void LinesThinAsMoreRoutesShareAPair(uint shared, float width)
    {
        using var world = new World();
        var a = RouteFixture.StarView(A, 0f, 0f);
        var b = RouteFixture.StarView(B, 0f, 2f);
        Assert.Equal(width, Line(1, a, b, shared, 1).lineRenderer!.thickness, 1e-6f);
    }

    [Fact]
    public void ThreeRoutesOnOnePairSitSideBySideWhicheverWayTheyWereDrawn()
    {
        using var world = new World();
        // Upward from a to b: the right side is +x.
        var a = RouteFixture.StarView(A, 0f, 0f);
        var b = RouteFixture.StarView(B, 0f, 2f);
        var first = Line(1, a, b, 3, 1);
        // Drawn from b to a, against the other two, yet it must still land on the +x side.
        var second = Line(2, b, a, 3, 2);
        var third = Line(3, a, b, 3, 3);
        Assert.Equal(Vector2.Zero, first.lineOffset);
        // The shift equals the thickness for three routes, so the lines lie edge to edge: the
        // first in the middle, the second to its right, the third to its left.
        Assert.Equal(0.034f, second.lineOffset.X, 1e-5f);
        Assert.Equal(-0.034f, third.lineOffset.X, 1e-5f);
        Assert.Equal(0f, second.lineOffset.Y, 1e-6f);
        // Trimmed to the rings: the shifted line meets a ring of 0.3.
        float inside = 0.3f * MathF.Sin(MathF.Acos(0.034f / 0.3f));
        // The shifted line meets the ring nearer its middle: the root of 0.3² - 0.034² is about
        // 0.298. This line starts at b, so it runs from y 1.702 down to 0.298.
        Near(new Vector3(0.034f, 2f - inside, 0f), second.startPosition);
        Near(new Vector3(0.034f, inside, 0f), second.endPosition);
        // The pair the other way round keeps its sides.
        var swapped = Line(3, b, a, 3, 3);
        Assert.Equal(third.lineOffset, swapped.lineOffset);
    }

    /// <summary>
    /// Compares by distance, because the trimmed ends are computed in floats and need not match
    /// exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, expected + " != " + actual);

    [Fact]
    public void ALineAloneIsTrimmedByWholeRingsAndALineBeingDrawnStartsAtTheStarsCentre()
    {
        using var world = new World();
        var a = RouteFixture.StarView(A, 0f, 0f, 0.25f);
        var b = RouteFixture.StarView(B, 3f, 0f, 0.4f);
        var alone = Line(1, a, b, 1, 1);
        Assert.Equal(Vector2.Zero, alone.lineOffset);
        Assert.Equal(0.25f, alone.startPosition.X, 1e-5f);
        // The rings differ in size to show that each end is trimmed by its own star: 3 - 0.4 =
        // 2.6.
        Assert.Equal(2.6f, alone.endPosition.X, 1e-5f);

        var drawing = EngineObject.Instantiate(GalaxyRouteSceneBuilder.BuildLineTemplate()).GetComponent<GalaxyRouteLine>()!;
        drawing.origin = a;
        // Only the origin is set, with no destination and no call to UpdatePositions, and that
        // alone must place the start at the star's centre, untrimmed.
        Assert.Equal(Vector3.Zero, drawing.startPosition);
        Assert.Equal(0.04f, drawing.lineRenderer!.thickness, 1e-6f);
        drawing.SetRouteLineValidity(false);
        drawing.endPosition = new Vector3(1.7f, 0f, 0f);
        // An invalid line is dashed, with 10 dashes at a length of 1.7. Making it valid must bring
        // the count back to 0, a solid line.
        Assert.Equal(10, drawing.lineRenderer.dashCount);
        drawing.SetRouteLineValidity(true);
        Assert.Equal(0, drawing.lineRenderer.dashCount);
    }
}
