namespace SevenAges.Game;

/// <summary>Stage 1's saved model. Partial: the stage adds its own members beside it.</summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageOneDataModel
{
    /// <summary>Sizes of the live atoms at the last save, or the goal atoms carried into the next sub-stage.</summary>
    public List<int> atomSizes = new();
}
