namespace SevenAges.Game.Galaxy;

/// <summary>A colony ship sent from a settled body to another body.</summary>
public class GalaxySettlementCreationData
{
    public uint sourceStarId;
    public uint sourceCelestialId;
    public uint destCelestialId;
    public uint destStarId;
    public GalaxyBuildingId colonyBuilding;
}
