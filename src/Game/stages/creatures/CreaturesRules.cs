namespace SevenAges.Game.Creatures;

/// <summary>Stage 4's accessors of the rules service.</summary>
public static class CreaturesRules
{
    extension(StageRulesService rules)
    {
        public StageFourRulesProps GetStageFourRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(4, subStageProgression, victoryCount, StageFourRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageFourRulesProps StageFourRules => rules.GetActiveRules(4, StageFourRulesProps.Build);
    }
}
