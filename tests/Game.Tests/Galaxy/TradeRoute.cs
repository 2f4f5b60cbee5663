using System.Numerics;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>A trade route from home through its nearest settled neighbours, three transports on it, in the galaxy view.</summary>
static class TradeRoute
{
    /// <summary>Settles the <paramref name="others"/> stars with bodies nearest home and links them in a line on route 1,
    /// home exporting to the last; returns home's star and those stars, the transports set out and the clock at its fastest.</summary>
    public static List<Star> Open(StageRig rig, int others)
    {
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var galaxy = m.Galaxy!;
        var sc = m.scene!;
        var home = model.settlements.Values.First();
        var sol = galaxy.stars[home.parentStarId];
        var settled = new List<Star> { sol };
        foreach (var data in galaxy.generatedStars.Values.Where(s => s.id != sol.generatedData.id && s.childCelestialData.Count > 0)
                     .OrderBy(s => Vector2.Distance(s.position, sol.generatedData.position)).Take(others))
        {
            var view = galaxy.stars.GetValueOrDefault(data.id) ?? sc.galaxySpawner.SpawnStar(galaxy, data)!;
            m.SettlePlanet(view, data.childCelestialData[0], null);
            settled.Add(view);
        }
        var kind = GalaxyResource.Tier1ResourceTypes[0];
        for (int i = 0; i + 1 < settled.Count; i++)
        {
            sc.galaxyRouteManager.ConnectStars(1, settled[i], settled[i + 1]);
            sc.galaxyRouteManager.CreateLine(1, settled[i])!.dest = settled[i + 1];
        }
        model.routeResources[1] = kind;
        model.starSettlements[sol.generatedData.id].resources[kind] = new GalaxyResource { type = kind, amount = 10_000, exporting = true };
        model.starSettlements[settled[^1].generatedData.id].resources[kind] = new GalaxyResource { type = kind, importing = true };
        sc.galaxyRouteManager.routeCache.UpdateRouteCircuitsValidity(1);
        sc.galaxyRouteManager.UpdateRouteLineColors(1);
        sc.galaxyRouteManager.UpdateLineDisplay();
        sc.galaxyTransitioner.TransitionToGalaxy(null, true);
        rig.Frame();
        var built = rig.Get<GalaxyBuildingFinishedSignal>();
        for (int i = 0; i < 3; i++)
            built.Dispatch(new GalaxyBuildingData { buildingId = GalaxyBuilding.allTransports[i] }, sol.generatedData.id, null);
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        return settled;
    }
}
