using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>The stage-6 part of a save: a whole map and build entries whose places are "or none".</summary>
[Serializable]
public class SaveBenchHexMap
{
    public HexCell[] cells = [];
    public List<CityBuildingData> queue = new();
    public List<FinishedCityBuildingData> finished = new();
}
