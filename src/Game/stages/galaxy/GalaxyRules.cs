namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's accessors of the rules service.</summary>
public static class GalaxyRules
{
    extension(StageRulesService rules)
    {
        public StageSevenRulesProps GetStageSevenRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(7, subStageProgression, victoryCount, StageSevenRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageSevenRulesProps StageSevenRules => rules.GetActiveRules(7, StageSevenRulesProps.Build);
    }
}
