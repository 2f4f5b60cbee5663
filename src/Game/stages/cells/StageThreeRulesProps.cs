namespace SevenAges.Game.Cells;

/// <summary>Stage 3's tuning: what a creature life costs and when stage 2 turns each beat type into a bonus type. The sub-stage changes nothing.</summary>
public record struct StageThreeRulesProps
{
    public int minScoreForALife;
    public int maxScoreForALife;
    public int livesTillMaxScoreForALife;
    /// <summary>The stage-2 progression a type's bonus needs to exceed. Shared by every copy of a cached record; nobody changes it.</summary>
    public Dictionary<BeatType, int> beatUnlockStage2Substage;

    public static StageThreeRulesProps Build(int subStage, uint victoryCount)
    {
        int v = unchecked((int)victoryCount);
        return new StageThreeRulesProps
        {
            minScoreForALife = unchecked(3000 + 1000 * v),
            maxScoreForALife = unchecked(60000 + 1000 * v),
            livesTillMaxScoreForALife = 30,
            beatUnlockStage2Substage = new Dictionary<BeatType, int>
            {
                [BeatType.Single] = unchecked(v + 4),
                [BeatType.Double] = unchecked(v + 6),
                [BeatType.Slide] = unchecked(v + 8),
                [BeatType.Multi] = unchecked(v + 10),
                [BeatType.SlideReverse] = unchecked(v + 12),
            },
        };
    }

    /// <summary>The points the next life costs after <paramref name="livesEarned"/> lives: a fixed step per life, up to the maximum.</summary>
    public readonly int ScoreForALife(int livesEarned)
    {
        int min = minScoreForALife, max = maxScoreForALife;
        float step = livesTillMaxScoreForALife == 0 ? 0f : (max - min) / (float)livesTillMaxScoreForALife;
        float raw = MathF.Round(step * livesEarned, MidpointRounding.ToEven);
        float cost = min + (float.IsFinite(raw) ? raw : max);
        return (int)Math.Clamp(cost, min, Math.Max(min, max));
    }
}
