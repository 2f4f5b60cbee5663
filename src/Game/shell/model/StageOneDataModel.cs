namespace SevenAges.Game;

/// <summary>Stage 1's saved model. Partial: the stage adds its own members beside it.</summary>
[Serializable]
[Singleton]
public partial class StageOneDataModel
{
    /// <summary>Sizes of the live atoms at the last save, or the goal atoms carried into the next sub-stage.</summary>
    public List<int> atomSizes = new();
}
