namespace SevenAges.Game.Civilisation;

/// <summary>
/// A river, road or sea-route line on the map. For now only the kinds' static tables, which cells and routes
/// read: the road family's tiers and every kind's move-cost bonus.
/// </summary>
public class HexRiverOrRoad : InjectedView
{
    /// <summary>Only the road family has a tier; a higher tier upgrades a lower one in place.</summary>
    public static readonly IReadOnlyDictionary<CityBuildingId, int> connectionTier = new Dictionary<CityBuildingId, int>
    {
        [CityBuildingId.DirtRoad] = 2,
        [CityBuildingId.StoneRoad] = 3,
        [CityBuildingId.Highway] = 4,
    };

    /// <summary>Taken off the cost of entering a cell the connection runs through; kinds without an entry give nothing.</summary>
    public static readonly IReadOnlyDictionary<CityBuildingId, int> moveCostBonus = new Dictionary<CityBuildingId, int>
    {
        [CityBuildingId.DirtRoad] = 1,
        [CityBuildingId.StoneRoad] = 2,
        [CityBuildingId.Highway] = 3,
        [CityBuildingId.Railroad] = 4,
        [CityBuildingId.WaterTradeRoute] = 1,
    };
}
