/*
 * Keeps one victory's figures, stored in the saved list of victories.
 */
namespace SevenAges.Game;

/// <summary>The record of one victory.</summary>
[Serializable]
public class VictoryData
{
    public float playTime;
    public string? victoryDateTime;
    public float stage7year;
    public bool usedCheat;
    /// <summary>
    /// Length 8, so stages 1 to 7 index directly; shorter loaded arrays are lengthened after a
    /// load.
    /// </summary>
    public float[] stageTime = new float[StageTransitionModel.lastStage + 1];
    public uint[] tapCount = new uint[StageTransitionModel.lastStage + 1];
    public float[] stageUnlockedTime = new float[StageTransitionModel.lastStage + 1];
}
