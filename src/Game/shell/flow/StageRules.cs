using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The rules service: each stage's record is built once per cache key (sub-stage + 1000 × victory count)
/// and handed out as a copy. One cache per stage number, of that stage's record type. The victory count
/// only grows during a run, so the caches are never cleared.
/// </summary>
public class StageRules : StageRulesService
{
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public MetaGameDataModel metaGameData { get; private set; } = null!;

    static readonly int[] unlockThresholds = { 0, 0, 2, 3, 3, 1, 1, 1 };

    public int[] stageUnlockData => unlockThresholds;

    // Index: stage number; each a Dictionary<int, T> of that stage's record type.
    readonly object?[] caches = new object?[StageTransitionModel.lastStage + 1];

    /// <summary>Wraps around in 32 bits, as every getter does.</summary>
    public static int GetCacheKey(int subStageProgression, uint victoryCount) => unchecked(subStageProgression + (int)victoryCount * 1000);

    public T GetRules<T>(int stage, int subStageProgression, uint victoryCount, Func<int, uint, T> build) where T : struct
    {
        var cache = Cache<T>(stage);
        int key = GetCacheKey(subStageProgression, victoryCount);
        if (!cache.TryGetValue(key, out var rules)) cache[key] = rules = build(subStageProgression, victoryCount);
        return rules;
    }

    public T GetActiveRules<T>(int stage, Func<int, uint, T> build) where T : struct =>
        GetRules(stage, stageData.activeSubStage is { } a && stage >= 0 && stage < a.Length ? a[stage] : 0, metaGameData.victoryCount, build);

    /// <summary>The keys cached for a stage, in no order (tests).</summary>
    public IEnumerable<int> CachedKeys(int stage) => stage >= 0 && stage < caches.Length && caches[stage] is System.Collections.IDictionary d
        ? d.Keys.Cast<int>() : [];

    Dictionary<int, T> Cache<T>(int stage)
    {
        if (stage < 0 || stage >= caches.Length) throw new ArgumentOutOfRangeException(nameof(stage), stage, "no such stage");
        if (caches[stage] is Dictionary<int, T> cache) return cache;
        if (caches[stage] != null) throw new InvalidOperationException("stage " + stage + " already caches another record type");
        caches[stage] = cache = new Dictionary<int, T>();
        return cache;
    }
}
