namespace SevenAges.Game.Cells;

/// <summary>Stage 3's accessors of the rules service.</summary>
public static class CellsRules
{
    extension(StageRulesService rules)
    {
        public StageThreeRulesProps GetStageThreeRules(int subStageProgression, uint victoryCount) =>
            rules.GetRules(3, subStageProgression, victoryCount, StageThreeRulesProps.Build);

        /// <summary>For the stage's active sub-stage and the current victory count.</summary>
        public StageThreeRulesProps StageThreeRules => rules.GetActiveRules(3, StageThreeRulesProps.Build);
    }
}
