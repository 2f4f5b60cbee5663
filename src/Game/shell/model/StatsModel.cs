namespace SevenAges.Game;

/// <summary>Play statistics; arrays are indexed by stage number. Times are focused real seconds.</summary>
[Serializable]
[Singleton]
public class StatsModel
{
    public float totalPlayTime;
    public float sessionTime;
    public float[] stageTime = new float[StageTransitionModel.lastStage + 1];
    public uint[] tapCount = new uint[StageTransitionModel.lastStage + 1];
    public float[] stageUnlockedTime = new float[StageTransitionModel.lastStage + 1];
    public uint[] learnMoreCount = new uint[StageTransitionModel.lastStage + 1];
    public List<string> gameStartDates = new();
    public List<int> sessionStageSwitches = new();
}
