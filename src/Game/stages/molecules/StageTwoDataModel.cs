namespace SevenAges.Game;

/// <summary>Stage 2's saved model. Partial: the stage adds its own members beside it.</summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageTwoDataModel
{
    /// <summary>Percent (0-100) of each element available, indexed by proton count.</summary>
    public ushort[] atomSaturation = new ushort[30];
    public int scoreAccum;
    /// <summary>The player snake's member sizes, head first.</summary>
    public List<int> snakeAtoms = new();
    public int eatSequenceIndex;
}
