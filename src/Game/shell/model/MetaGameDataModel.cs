namespace SevenAges.Game;

/// <summary>Victories so far; survives the reset after a victory. The count scales every stage's rules.</summary>
[Serializable]
[Singleton]
public class MetaGameDataModel
{
    public uint victoryCount;
    public List<VictoryData> victoryData = new();
}
