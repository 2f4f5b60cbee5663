namespace SevenAges.Game.Civilisation;

/// <summary>A scout on the map.</summary>
[Serializable]
public class HexScoutData
{
    /// <summary>The home city.</summary>
    public HexCoordinates source;
    public HexCoordinates dest;
    public HexCoordinates position;
    /// <summary>What it set out with.</summary>
    public int movePoints;
    public bool canCrossWater;
    public int currentMovePoints;
    /// <summary>On its way home.</summary>
    public bool turnedBack;
}
