namespace SevenAges.Game.Tribe;

/// <summary>Stage 5's accessors of the rules service.</summary>
public static class TribeRules
{
    extension(StageRulesService rules)
    {
        public StageFiveRulesProps GetStageFiveRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(5, subStageProgression, victoryCount, StageFiveRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageFiveRulesProps StageFiveRules => rules.GetActiveRules(5, StageFiveRulesProps.Build);
    }
}
