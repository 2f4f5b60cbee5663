using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The rules service: each stage's record is built once per cache key (sub-stage + 1000 × victory count)
/// and handed out as a copy. The victory count only grows during a run, so the caches are never cleared.
/// </summary>
public class StageRules : StageRulesService
{
    [Inject] public StageTransitionModel stageData = null!;
    [Inject] public MetaGameDataModel metaGameData = null!;

    static readonly int[] unlockThresholds = { 0, 0, 2, 3, 3, 1, 1, 1 };

    public int[] stageUnlockData => unlockThresholds;

    public readonly Dictionary<int, StageOneRulesProps> stage1cache = new();
    public readonly Dictionary<int, StageTwoRulesProps> stage2cache = new();
    public readonly Dictionary<int, StageThreeRulesProps> stage3cache = new();
    public readonly Dictionary<int, StageFourRulesProps> stage4cache = new();
    public readonly Dictionary<int, StageFiveRulesProps> stage5cache = new();
    public readonly Dictionary<int, StageSixRulesProps> stage6cache = new();
    public readonly Dictionary<int, StageSevenRulesProps> stage7cache = new();

    /// <summary>Wraps around in 32 bits, as every getter does.</summary>
    public static int GetCacheKey(int subStageProgression, uint victoryCount) => unchecked(subStageProgression + (int)victoryCount * 1000);

    static T Cached<T>(Dictionary<int, T> cache, int s, uint v, Func<int, uint, T> build) where T : struct
    {
        int key = GetCacheKey(s, v);
        if (!cache.TryGetValue(key, out var rules)) cache[key] = rules = build(s, v);
        return rules;
    }

    int Active(int stage) => stageData.activeSubStage is { } a && stage < a.Length ? a[stage] : 0;

    public StageOneRulesProps GetStageOneRules(int subStageProgression, uint victoryCount) =>
        Cached(stage1cache, subStageProgression, victoryCount, StageOneRulesProps.Build);
    public StageOneRulesProps StageOneRules => GetStageOneRules(Active(1), metaGameData.victoryCount);

    public StageTwoRulesProps GetStageTwoRules(int subStageProgression, uint victoryCount) =>
        Cached(stage2cache, subStageProgression, victoryCount, StageTwoRulesProps.Build);
    public StageTwoRulesProps StageTwoRules => GetStageTwoRules(Active(2), metaGameData.victoryCount);

    public StageThreeRulesProps GetStageThreeRules(int subStageProgression, uint victoryCount) =>
        Cached(stage3cache, subStageProgression, victoryCount, StageThreeRulesProps.Build);
    public StageThreeRulesProps StageThreeRules => GetStageThreeRules(Active(3), metaGameData.victoryCount);

    public StageFourRulesProps GetStageFourRules(int subStageProgression, uint victoryCount) =>
        Cached(stage4cache, subStageProgression, victoryCount, StageFourRulesProps.Build);
    public StageFourRulesProps StageFourRules => GetStageFourRules(Active(4), metaGameData.victoryCount);

    public StageFiveRulesProps GetStageFiveRules(int subStageProgression, uint victoryCount) =>
        Cached(stage5cache, subStageProgression, victoryCount, StageFiveRulesProps.Build);
    public StageFiveRulesProps StageFiveRules => GetStageFiveRules(Active(5), metaGameData.victoryCount);

    public StageSixRulesProps GetStageSixRules(int subStageProgression, uint victoryCount) =>
        Cached(stage6cache, subStageProgression, victoryCount, StageSixRulesProps.Build);
    public StageSixRulesProps StageSixRules => GetStageSixRules(Active(6), metaGameData.victoryCount);

    public StageSevenRulesProps GetStageSevenRules(int subStageProgression, uint victoryCount) =>
        Cached(stage7cache, subStageProgression, victoryCount, StageSevenRulesProps.Build);
    public StageSevenRulesProps StageSevenRules => GetStageSevenRules(Active(7), metaGameData.victoryCount);
}
