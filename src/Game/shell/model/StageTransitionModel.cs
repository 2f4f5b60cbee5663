namespace SevenAges.Game;

/// <summary>Progress of every stage; arrays are indexed by stage number 1 to 7 (0 unused).</summary>
[Serializable]
[Singleton]
public class StageTransitionModel
{
    public const int lastStage = 7;

    public int[] stageProgression = new int[lastStage + 1];
    public bool[] stagesUnlocked = new bool[lastStage + 1];
    public int[] activeSubStage = new int[lastStage + 1];
    /// <summary>The stage shown; 0 in a fresh model until the first load or reset.</summary>
    public int activeStage { get; set; }
    public bool usedCheat;
}
