namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's accessors of the rules service.</summary>
public static class CivilisationRules
{
    extension(StageRulesService rules)
    {
        /// <summary>Cached under sub-stage + 1000 × victory count.</summary>
        public StageSixRulesProps GetStageSixRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(6, subStageProgression, victoryCount, StageSixRulesProps.Build);

        /// <summary>The same record, built afresh without the cache.</summary>
        public StageSixRulesProps _GetStageSixRules(int subStageProgression, uint victoryCount) =>
            StageSixRulesProps.Build(subStageProgression, victoryCount);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageSixRulesProps StageSixRules => rules.GetActiveRules(6, StageSixRulesProps.Build);
    }
}
