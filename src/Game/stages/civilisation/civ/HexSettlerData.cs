namespace SevenAges.Game.Civilisation;

/// <summary>A settler on its way to found a city.</summary>
[Serializable]
public class HexSettlerData
{
    public HexCoordinates source;
    public HexCoordinates dest;
    public HexCoordinates position;
    public bool canCrossWater;
}
