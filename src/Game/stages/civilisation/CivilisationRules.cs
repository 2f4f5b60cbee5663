namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's accessors of the rules service.</summary>
public static class CivilisationRules
{
    extension(StageRulesService rules)
    {
        public StageSixRulesProps GetStageSixRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(6, subStageProgression, victoryCount, StageSixRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageSixRulesProps StageSixRules => rules.GetActiveRules(6, StageSixRulesProps.Build);
    }
}
