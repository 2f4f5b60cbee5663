namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's tuning. Keyed by a wave number when the wave code asks, else by the stage's sub-stage; only the
/// wave's place in the cycle of seven and the victory count change it.
/// </summary>
public record struct StageFiveRulesProps
{
    public int waveToUnlockStageSix;
    public TdCreepType creepType;
    public int baseWavesPerPop;
    public int additionalCreepsPerWave;
    public int recruitMoneyCost;
    public int recruitWoodCost;
    public int recruitOreCost;
    public int additionalRecruitMoneyCost;
    public int additionalRecruitWoodCost;
    public int additionalRecruitOreCost;

    static readonly TdCreepType[] cycle =
        { TdCreepType.Boss, TdCreepType.Normal, TdCreepType.Fast, TdCreepType.Group, TdCreepType.Immune, TdCreepType.Spawn, TdCreepType.Flying };

    public static StageFiveRulesProps Build(int key, uint victoryCount)
    {
        int r = key % 7;
        if (r < 0) return default;
        int v = unchecked((int)victoryCount);
        return new StageFiveRulesProps
        {
            waveToUnlockStageSix = 21,
            creepType = cycle[r],
            baseWavesPerPop = 15,
            additionalCreepsPerWave = r == 0 ? v : 2 * v,
            recruitMoneyCost = 500,
            recruitWoodCost = 20,
            recruitOreCost = 10,
            additionalRecruitMoneyCost = 50,
            additionalRecruitWoodCost = 2,
            additionalRecruitOreCost = 1,
        };
    }
}
