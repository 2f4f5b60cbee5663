namespace SevenAges.Game.Atoms;

/// <summary>Stage 1's accessors of the rules service.</summary>
public static class AtomsRules
{
    extension(StageRulesService rules)
    {
        public StageOneRulesProps GetStageOneRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(1, subStageProgression, victoryCount, StageOneRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageOneRulesProps StageOneRules => rules.GetActiveRules(1, StageOneRulesProps.Build);
    }
}
