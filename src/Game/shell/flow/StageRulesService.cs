namespace SevenAges.Game;

/// <summary>
/// Every stage's tuning, computed from its sub-stage (or wave) and the victory count, and the unlock
/// thresholds. Each stage declares its own accessors (GetStageTwoRules, StageTwoRules, ...) as extension
/// members in its folder, over <see cref="GetRules{T}"/> and <see cref="GetActiveRules{T}"/>.
/// </summary>
public interface StageRulesService
{
    /// <summary>By stage number: the progression of the previous stage that must be exceeded to unlock it.</summary>
    int[] stageUnlockData { get; }

    /// <summary>Stage <paramref name="stage"/>'s record for the sub-stage and victory count, built by <paramref name="build"/> once per cache key.</summary>
    T GetRules<T>(int stage, int subStageProgression, uint victoryCount, Func<int, uint, T> build) where T : struct;

    /// <summary>The same for the stage's active sub-stage and the current victory count.</summary>
    T GetActiveRules<T>(int stage, Func<int, uint, T> build) where T : struct;
}
