namespace SevenAges.Game;

/// <summary>
/// Stage 4's saved model. Partial: the stage adds its creature, scene and adaptation members beside it.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageFourDataModel
{
    public int mapSeed;
    /// <summary>Lives for continuing after a death; raised by stage 3, released children and cheats.</summary>
    public int creatureLives { get; set; }
    public int sceneMoveCount;
    public int totalSceneMoveCount;
    public int runsCompleted;
    public int totalChildCount;
    public List<int> runLengths = new();
}
