/*
 * Turns the per-route link sets into closed walks and scores whether each can trade.
 * BuildStarCircuits first repairs the saved data, then walks every route; BuildCircuitForRoute
 * redoes one route by stepping through GetNextStarInRoute until the walk has closed over all its
 * stars. The Update methods only rescore existing circuits, so they suit changes of resources or
 * marks, while a changed link needs a rebuild. Star id 0 stands for "no star" throughout the walk.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The circuits of the trade routes, derived from the saved links; one shared instance of the context.
/// Empty at start-up; the route editor builds it at every start of the stage, rebuilds a route after each
/// link change, rescores after resource and mark changes, and clears it at the clean-up. Nothing of it is
/// saved. It also holds the drawn route lines, so ships can find the line they ride.
/// </summary>
public class GalaxyRouteCache
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;

    public Galaxy? galaxy;
    /// <summary>
    /// Keyed by route id, with circuits in the order they were found. A route without circuits has
    /// no entry, so lookups must allow for a missing key.
    /// </summary>
    public readonly Dictionary<uint, List<GalaxyCircuit>> allRouteCircuits = new();
    public readonly Dictionary<uint, List<GalaxyRouteLine>> createdRouteLines = new();

    /// <summary>
    /// Upper bound on the steps of one walk, so that links that never close cannot hang the build.
    /// </summary>
    public const int maxCircuitLegs = 100;
    public const uint maxRouteId = 7;

    /// <summary>The line joins a and b, either way round.</summary>
    public static bool findRouteLine(GalaxyRouteLine line, uint a, uint b)
    {
        if (line == null || line.origin == null || line.dest == null) return false;
        uint o = line.origin.generatedData.id, d = line.dest.generatedData.id;
        return (o == a && d == b) || (o == b && d == a);
    }

    /// <summary>
    /// Scratch sets reused between builds: visited spans all circuits of one route, reachable only
    /// the circuit being walked. Builds must therefore not overlap.
    /// </summary>
    readonly HashSet<uint> visited = new();
    readonly HashSet<uint> reachable = new();

    /// <summary>The 2D position of a star's view; its generated position while the view is not spawned.</summary>
    public Vector2 StarPosition(uint starId)
    {
        if (galaxy == null) return Vector2.Zero;
        // A destroyed view can still be in the map, so it is checked for being alive before its
        // transform is read.
        if (galaxy.stars.TryGetValue(starId, out var view) && EngineObject.IsAlive(view))
        {
            var p = view.transform.position;
            return new Vector2(p.X, p.Y);
        }
        return galaxy.generatedStars.TryGetValue(starId, out var g) ? g.position : Vector2.Zero;
    }

    public void BuildStarCircuits()
    {
        // The repair must come first: the walks rely on links that exist in both directions and on
        // link sets that are not null.
        RepairSavedRoutes();
        allRouteCircuits.Clear();
        foreach (var routeId in stageSevenData.routeConnections.Keys) BuildCircuitForRoute(routeId);
    }

    public void BuildCircuitForRoute(uint routeId)
    {
        // A route that has lost its link map also loses its circuits, so no stale ones stay
        // behind.
        if (!stageSevenData.routeConnections.TryGetValue(routeId, out var route))
        {
            allRouteCircuits.Remove(routeId);
            return;
        }
        visited.Clear();
        List<GalaxyCircuit>? circuits = null;
        bool hasResource = stageSevenData.routeResources.TryGetValue(routeId, out var resource);
        foreach (var (start, links) in route)
        {
            // Stars without links form no circuit, and a star already visited belongs to one found
            // earlier. Each remaining star starts a new group, so links 1-2 and 3-4 give two
            // circuits.
            if (links == null || links.Count == 0 || visited.Contains(start)) continue;
            var circuit = new GalaxyCircuit { routeId = routeId };
            reachable.Clear();
            reachable.Add(start);
            bool anyImport = false, anyExport = false;
            uint previous = 0, current = start;
            for (int step = 1; ; step++)
            {
                circuit.starIds.Add(current);
                visited.Add(current);
                // Gathers every star linked to the ones walked so far; the walk is complete only
                // when all of these have been visited.
                if (route.TryGetValue(current, out var here) && here != null) reachable.UnionWith(here);
                if (hasResource && Stock(current, resource) is { } stock)
                {
                    anyImport |= stock.importing;
                    anyExport |= stock.exporting;
                }
                uint next = GetNextStarInRoute(routeId, current, previous);
                // Each leg counts as it is walked, the closing one included. Two stars 3 units
                // apart give 3 out and 3 back, a length of 6.
                circuit.circuitLength += Vector2.Distance(StarPosition(current), StarPosition(next));
                // The circuit is still kept and scored with the stars reached up to this point.
                if (step >= maxCircuitLegs)
                {
                    Log.Warning("Hit loop kill count for circuit traversal");
                    break;
                }
                // Being back at the start is not enough. In a chain A-S-B walked from S, the walk
                // may go to B and return with 2 stars visited but 3 reachable; it goes on to A and
                // ends at the next return, with 3 of each.
                if (next == start && reachable.Count == circuit.starIds.Count) break;
                // A broken walk has nowhere to go; the warning came with the next star.
                if (next == 0) break;
                previous = current;
                current = next;
            }
            // One point each for the resource, an importer and an exporter. A route with a
            // resource and an importer but no exporter scores 2 and is not valid.
            circuit.validityScore = (ushort)((hasResource ? 1 : 0) + (anyImport ? 1 : 0) + (anyExport ? 1 : 0));
            (circuits ??= new List<GalaxyCircuit>()).Add(circuit);
        }
        // Assigning over an existing entry keeps the route's place in the map.
        if (circuits != null) allRouteCircuits[routeId] = circuits;
        else allRouteCircuits.Remove(routeId);
    }

    /// <summary>
    /// Null when the star is not settled, has no resource map or does not hold the kind; callers
    /// treat these alike.
    /// </summary>
    GalaxyResource? Stock(uint starId, GameResourceType type) =>
        stageSevenData.starSettlements.TryGetValue(starId, out var s) && s.resources != null && s.resources.TryGetValue(type, out var r) ? r : null;

    /// <summary>
    /// The star after <paramref name="currentStarId"/> when arriving from <paramref name="previousStarId"/>
    /// (0 for none): back at a dead end, straight on through two links, and at a branch the first link
    /// counter-clockwise from the way in.
    /// </summary>
    public uint GetNextStarInRoute(uint routeId, uint currentStarId, uint previousStarId)
    {
        if (!stageSevenData.routeConnections.TryGetValue(routeId, out var route))
        {
            Log.Warning("Missing route connection for routeId: " + routeId);
            return currentStarId;
        }
        if (!route.TryGetValue(currentStarId, out var links))
        {
            Log.Warning("Missing route connection for routeId: " + routeId + " starId: " + currentStarId);
            // A star that is no longer on the route is sent to the first star of the route's map,
            // wherever that lies; 0 is returned only when the map is empty.
            foreach (var first in route.Keys) return first;
            Log.Warning("Unable to find route for transport ship");
            return 0;
        }
        if (links == null || links.Count == 0)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No destination routes for route {0} starId {1}", routeId, currentStarId));
            return currentStarId;
        }
        uint p = previousStarId;
        // Without a usable way in, the first link plays that part. A start with two or more links
        // therefore leaves by another link than its first.
        if (p == 0 || p == currentStarId)
            foreach (var first in links) { p = first; break; }
        uint result = 0;
        if (links.Count == 1)
            foreach (var only in links) result = only;
        else if (links.Count == 2)
        {
            // If p is not among the links, the first of them is taken.
            foreach (var n in links)
                if (n != p) { result = n; break; }
        }
        else
        {
            var here = StarPosition(currentStarId);
            // Directions are taken from the current star, so back points to where the walk came
            // from and angles are measured from it.
            var back = StarPosition(p) - here;
            float best = float.MaxValue;
            foreach (var n in links)
            {
                if (n == p) continue;
                float a = SignedAngle(back, StarPosition(n) - here);
                // Clockwise angles are negative and are moved into 0 to 360, so the smallest is
                // the first counter-clockwise. Arriving from above, with links left and right,
                // left is 90 and right is -90, hence 270: left wins.
                if (a < 0f) a += 360f;
                if (a < best) { best = a; result = n; }
            }
        }
        if (result == 0) Log.Warning("Unable to find route for transport ship");
        return result;
    }

    /// <summary>Degrees from a to b, counter-clockwise positive, in (−180, 180].</summary>
    static float SignedAngle(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        // Coinciding stars would divide by zero and count as angle 0. The clamp catches rounding
        // just past 1 or -1, where Acos would give NaN.
        float size = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
        float cross = a.X * b.Y - a.Y * b.X;
        // A cross product of 0 counts as positive, so opposite directions give 180 and not -180.
        return cross >= 0f ? size : -size;
    }

    public GalaxyCircuit? GetStarCircuit(uint starId, uint routeId)
    {
        // Null both for a route without circuits and for a star on none of them.
        if (!allRouteCircuits.TryGetValue(routeId, out var list)) return null;
        foreach (var c in list)
            if (c.starIds.Contains(starId)) return c;
        return null;
    }

    /// <summary>Every valid circuit through the star, walked lazily over the current circuits without allocating.</summary>
    public ValidStarCircuits GetValidStarCircuits(uint starId) => new(this, starId);

    /// <summary>
    /// Rescores from the stored star ids without walking again, so stars and length stay as they
    /// were built. The result matches the score given by BuildCircuitForRoute.
    /// </summary>
    public void UpdateCircuitValidity(GalaxyCircuit circuit)
    {
        if (!stageSevenData.routeResources.TryGetValue(circuit.routeId, out var resource))
        {
            circuit.validityScore = 0;
            return;
        }
        bool anyImport = false, anyExport = false;
        foreach (var star in circuit.starIds)
        {
            if (Stock(star, resource) is not { } stock) continue;
            anyImport |= stock.importing;
            anyExport |= stock.exporting;
            if (anyImport && anyExport) break;
        }
        // The 1 is the point for the resource, which is known to exist here.
        circuit.validityScore = (ushort)(1 + (anyImport ? 1 : 0) + (anyExport ? 1 : 0));
    }

    public void UpdateRouteCircuitsValidity(uint routeId)
    {
        if (!allRouteCircuits.TryGetValue(routeId, out var list)) return;
        foreach (var c in list) UpdateCircuitValidity(c);
    }

    public void UpdateStarCircuitsValidity(uint starId)
    {
        // A star can lie on circuits of several routes, so all routes are searched.
        foreach (var list in allRouteCircuits.Values)
            foreach (var c in list)
                if (c.starIds.Contains(starId)) UpdateCircuitValidity(c);
    }

    public void ClearAll()
    {
        // Only the maps are emptied; the line objects are not destroyed here.
        allRouteCircuits.Clear();
        createdRouteLines.Clear();
    }

    /// <summary>
    /// Mends saved route data that the editor could never have written (the save is outside input), so the
    /// walks and transports only ever see symmetric links between settled stars on routes 1 to 7.
    /// </summary>
    public void RepairSavedRoutes()
    {
        var model = stageSevenData;
        // A save may lack these maps altogether; the steps below and the walks need them to exist.
        model.routeConnections ??= new();
        model.starConnections ??= new();
        model.routeResources ??= new();
        var settled = model.starSettlements;
        // Bad ids are gathered first and removed afterwards, so the map does not change while it
        // is being enumerated. The steps below work the same way.
        List<uint>? drop = null;
        foreach (var routeId in model.routeConnections.Keys)
            if (routeId < 1 || routeId > maxRouteId) (drop ??= new()).Add(routeId);
        if (drop != null)
            foreach (var routeId in drop)
            {
                Log.Warning("Removed trade route " + routeId + ": routes are numbered 1 to 7");
                model.routeConnections.Remove(routeId);
            }
        foreach (var (routeId, route) in model.routeConnections)
        {
            List<uint>? unsettled = null;
            foreach (var (star, links) in route)
            {
                if (links == null) continue;
                if (!settled.ContainsKey(star)) { (unsettled ??= new()).Add(star); continue; }
                // Also drops a link from a star to itself, which would be a leg without length
                // that leads nowhere.
                int removed = links.RemoveWhere(other => !settled.ContainsKey(other) || other == star);
                if (removed > 0) Log.Warning("Removed " + removed + " link(s) of route " + routeId + " at star " + star + " to unsettled stars");
            }
            if (unsettled != null)
                foreach (var star in unsettled)
                {
                    Log.Warning("Removed the links of route " + routeId + " at unsettled star " + star);
                    route.Remove(star);
                }
            // Looked for only after unsettled stars are gone, so completing a link cannot bring
            // one of them back.
            List<(uint, uint)>? oneWay = null;
            foreach (var (star, links) in route)
            {
                if (links == null) continue;
                foreach (var other in links)
                    if (!route.TryGetValue(other, out var back) || back == null || !back.Contains(star)) (oneWay ??= new()).Add((star, other));
            }
            List<uint>? nulls = null;
            foreach (var (star, links) in route) if (links == null) (nulls ??= new()).Add(star);
            // From here on every link set exists, which lets the later loops read links.Count
            // without a null check.
            if (nulls != null) foreach (var star in nulls) route[star] = new HashSet<uint>();
            if (oneWay != null)
                foreach (var (a, b) in oneWay)
                {
                    Log.Warning("Completed the one-way link of route " + routeId + " from star " + a + " to star " + b);
                    // If star 3 links to 5 but 5 does not link back, 3 is added to the set of 5,
                    // which is created if missing. The link is completed, not dropped.
                    if (!route.TryGetValue(b, out var back) || back == null) route[b] = back = new HashSet<uint>();
                    back.Add(a);
                }
        }
        // Which routes touch a star follows from the links.
        List<uint>? mended = null;
        // First adds routes that have links at a star but are missing from its list; the next loop
        // removes listed routes that have none there.
        foreach (var (routeId, route) in model.routeConnections)
            foreach (var (star, links) in route)
            {
                bool linked = links.Count > 0;
                model.starConnections.TryGetValue(star, out var routes);
                if (linked && (routes == null || !routes.Contains(routeId)))
                {
                    if (routes == null) model.starConnections[star] = routes = new HashSet<uint>();
                    routes.Add(routeId);
                    (mended ??= new()).Add(star);
                }
            }
        foreach (var (star, routes) in model.starConnections)
        {
            if (routes == null) continue;
            // A route goes from the list if it no longer exists, does not know the star, or has an
            // empty link set there.
            int removed = routes.RemoveWhere(r => !model.routeConnections.TryGetValue(r, out var route) || !route.TryGetValue(star, out var links) || links.Count == 0);
            if (removed > 0) (mended ??= new()).Add(star);
        }
        if (mended != null)
            foreach (var star in mended) Log.Warning("Mended the list of routes at star " + star);
        List<uint>? badResources = null;
        // Drops resources stored under an id outside 1 to 7 and kinds that cannot be exported.
        foreach (var (routeId, type) in model.routeResources)
            if (routeId < 1 || routeId > maxRouteId || !GalaxyResource.canExportResource(type)) (badResources ??= new()).Add(routeId);
        if (badResources != null)
            foreach (var routeId in badResources)
            {
                Log.Warning("Route " + routeId + " cannot carry " + model.routeResources[routeId] + "; it carries nothing now");
                model.routeResources.Remove(routeId);
            }
        foreach (var ship in model.ships)
            if (ship != null && ship.routeId > maxRouteId)
            {
                Log.Warning("A transport served unknown route " + ship.routeId + "; it looks for a new one");
                ship.routeId = 0;
            }
    }

    /// <summary>The valid circuits through one star, enumerated in the cache's order.</summary>
    public readonly struct ValidStarCircuits
    {
        readonly GalaxyRouteCache cache;
        readonly uint starId;

        public ValidStarCircuits(GalaxyRouteCache cache, uint starId) { this.cache = cache; this.starId = starId; }

        /// <summary>
        /// Lets foreach run over the struct directly; both it and the enumerator are structs, so no
        /// heap object is made.
        /// </summary>
        public Enumerator GetEnumerator() => new(cache.allRouteCircuits, starId);

        public struct Enumerator
        {
            /// <summary>
            /// Must not be readonly: this enumerator is a mutable struct, and MoveNext would then
            /// advance a copy and never get further.
            /// </summary>
            Dictionary<uint, List<GalaxyCircuit>>.ValueCollection.Enumerator routes;
            List<GalaxyCircuit>? list;
            int index;
            readonly uint starId;

            public Enumerator(Dictionary<uint, List<GalaxyCircuit>> all, uint starId)
            {
                routes = all.Values.GetEnumerator();
                list = null;
                // One before the first element, because MoveNext increments before it reads.
                index = -1;
                this.starId = starId;
                Current = null!;
            }

            public GalaxyCircuit Current { get; private set; }

            /// <summary>
            /// Resumes in the current route's list and moves to the next route when it runs out;
            /// the first call has no list and fetches one. Validity is checked as each circuit is
            /// reached, not when the enumeration starts. Adding a route during the loop makes the
            /// dictionary enumerator throw.
            /// </summary>
            public bool MoveNext()
            {
                while (true)
                {
                    if (list != null)
                        while (++index < list.Count)
                        {
                            var c = list[index];
                            if (c.IsValid && c.starIds.Contains(starId)) { Current = c; return true; }
                        }
                    if (!routes.MoveNext()) return false;
                    list = routes.Current;
                    index = -1;
                }
            }
        }
    }
}
