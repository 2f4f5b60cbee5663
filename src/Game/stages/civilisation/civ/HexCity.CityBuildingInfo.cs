namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>
    /// One entry of the build list: the row, the cost multiplier (a connection's path length), the cell or partner
    /// city chosen, what it would replace, which other entry would make it obsolete, and how many more may be added.
    /// </summary>
    public readonly record struct CityBuildingInfo(CityBuilding building, int? productionMultiplier, HexCoordinates? destCoord,
        CityBuildingId[]? replacingBuildings, CityBuildingId? madeObsoleteBy, int quantity);
}
