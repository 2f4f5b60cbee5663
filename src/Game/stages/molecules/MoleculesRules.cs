namespace SevenAges.Game.Molecules;

/// <summary>Stage 2's accessors of the rules service.</summary>
public static class MoleculesRules
{
    extension(StageRulesService rules)
    {
        public StageTwoRulesProps GetStageTwoRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(2, subStageProgression, victoryCount, StageTwoRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageTwoRulesProps StageTwoRules => rules.GetActiveRules(2, StageTwoRulesProps.Build);
    }
}
