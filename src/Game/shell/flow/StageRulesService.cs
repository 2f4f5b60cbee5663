namespace SevenAges.Game;

/// <summary>Every stage's tuning, computed from its sub-stage (or wave) and the victory count, and the unlock thresholds.</summary>
public interface StageRulesService
{
    /// <summary>By stage number: the progression of the previous stage that must be exceeded to unlock it.</summary>
    int[] stageUnlockData { get; }
    StageOneRulesProps GetStageOneRules(int subStageProgression, uint victoryCount);
    StageOneRulesProps StageOneRules { get; }
    StageTwoRulesProps GetStageTwoRules(int subStageProgression, uint victoryCount);
    StageTwoRulesProps StageTwoRules { get; }
    StageThreeRulesProps GetStageThreeRules(int subStageProgression, uint victoryCount);
    StageThreeRulesProps StageThreeRules { get; }
    StageFourRulesProps GetStageFourRules(int subStageProgression, uint victoryCount);
    StageFourRulesProps StageFourRules { get; }
    StageFiveRulesProps GetStageFiveRules(int subStageProgression, uint victoryCount);
    StageFiveRulesProps StageFiveRules { get; }
    StageSixRulesProps GetStageSixRules(int subStageProgression, uint victoryCount);
    StageSixRulesProps StageSixRules { get; }
    StageSevenRulesProps GetStageSevenRules(int subStageProgression, uint victoryCount);
    StageSevenRulesProps StageSevenRules { get; }
}
