using System.Numerics;

namespace SevenAges.Game.Galaxy;

// The player's starting system: found in the finished galaxy and given fixed values at every start,
// since the galaxy is always generated anew. Neither step draws.
public partial class GalaxyGenerator
{
    static readonly GameResourceType[] startingElements = { GameResourceType.Iron, GameResourceType.Phosphorus, GameResourceType.Titanium };

    /// <summary>The first star, in creation order, that suits a new player, with its first habitable body.</summary>
    public StarPlanet? FindStartingPlanet(Galaxy g)
    {
        float reachLy = GalaxyBuilding.allBuildings[GalaxyBuildingId.Market1].influenceRadiusLy ?? 0f;
        float scale = Galaxy.distanceScale[GalaxyViewMode.Galaxy];
        float lo = minStartingWorldDistance * g.radius, hi = maxStartingWorldDistance * g.radius;
        foreach (var star in g.generatedStars.Values)
        {
            float r = star.position.Length();
            if (!(r > lo && r < hi)) continue;
            if (star.childCelestialData.Count <= 3) continue;
            int near = 0;
            foreach (var other in g.generatedStars.Values)
            {
                if (other == star) continue;
                if (Vector2.Distance(other.position, star.position) * scale <= reachLy && ++near >= 4) break;
            }
            if (near <= 3) continue;
            CelestialBodyData? habitable = null;
            bool promethium = false;
            foreach (var body in star.childCelestialData)
            {
                if (habitable == null && body.habitabilityScore > 5) habitable = body;
                if (body.resourceDeposits != null)
                    foreach (var d in body.resourceDeposits)
                        if (d.type == GameResourceType.Promethium) promethium = true;
            }
            if (habitable == null || promethium) continue;
            return new StarPlanet { star = star, planetData = habitable };
        }
        return null;
    }

    /// <summary>
    /// Gives the starting system its fixed look: the planet's two deposits, a small rocky neighbour, only
    /// iron, phosphorus and titanium in the system, and the star named "Sol".
    /// </summary>
    public void SetStartingSystemSpecialSauce(StarPlanet starPlanet)
    {
        var s = starPlanet.star;
        var p = starPlanet.planetData;
        p.resourceDeposits = new[]
        {
            new CelestialResourceDeposit { type = GameResourceType.Iron, abundance = ResourceAbundance.Average },
            new CelestialResourceDeposit { type = GameResourceType.Phosphorus, abundance = ResourceAbundance.Average },
        };
        p.rings = null;
        p.surfaceGravityGs = 1f;

        int at = s.childCelestialData.IndexOf(p);
        // The outermost planet has no neighbour outward: the system then goes without the small world.
        if (at >= 0 && at + 1 < s.childCelestialData.Count)
        {
            var n = s.childCelestialData[at + 1];
            var x = new CelestialBodyData
            {
                id = n.id,
                parentDistanceAU = n.parentDistanceAU,
                type = CelestialBodyType.Terrestrial,
                sizeClass = CelestialBodySizeClass.Small,
                subType = CelestialBodySubType.Rock,
                parentStarId = s.id,
                parentId = s.id,
                parentIndex = n.parentIndex,
                radius = 0.6f,
                diameterM = 6093676f,
                blackbodyTempK = 299f,
                averageSurfaceTempK = 288f,
                climate = CelestialBodyClimate.VeryCold,
                densityEarthUnits = 0.9f,
                surfaceGravityGs = 0.43f,
                earthMasses = 0.15f,
                atmosphericMass = 0f,
                atmospherePressure = CelestialBodyAtmospherePressure.Trace,
                atmosphereType = CelestialBodyAtmosphereType.None,
                hydrographicCoverage = 0f,
                volcanicActivity = CelestialBodyPropertyActivity.None,
                tectonicActivity = CelestialBodyPropertyActivity.None,
                radiationActivity = CelestialBodyPropertyActivity.Light,
                habitabilityScore = 0,
                habitability = CelestialBodyHabitability.Moderate,
                resourceDeposits = new[] { new CelestialResourceDeposit { type = GameResourceType.Titanium, abundance = ResourceAbundance.Scant } },
            };
            galaxy?.AddCbd(x);
            s.childCelestialData[at + 1] = x;
        }

        foreach (var body in s.childCelestialData)
        {
            SetStartingSystemResourceDeposits(body);
            foreach (var moon in body.childCelestialData) SetStartingSystemResourceDeposits(moon);
        }
        s.name = "Sol";
        // Its bodies changed: the system view places them anew.
        s.systemLaidOut = false;
        galaxy?.Edited();
    }

    /// <summary>Every deposit becomes iron, phosphorus or titanium, each element once, first kept.</summary>
    public static void SetStartingSystemResourceDeposits(CelestialBodyData cb)
    {
        if (cb.resourceDeposits == null) return;
        var deposits = cb.resourceDeposits;
        for (int i = 0; i < deposits.Length; i++)
            if (Array.IndexOf(startingElements, deposits[i].type) < 0)
                deposits[i].type = startingElements[(int)((i + cb.id) % 3)];
        var merged = new List<CelestialResourceDeposit>(deposits.Length);
        foreach (var d in deposits)
            if (!merged.Exists(m => m.type == d.type)) merged.Add(d);
        cb.resourceDeposits = merged.ToArray();
    }
}
