using SevenAges.Game.Tribe;

namespace SevenAges.Game;

/// <summary>
/// Stage 5's saved model; the constructor sets nothing (the stage's own reset sets the starting values).
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageFiveDataModel
{
    public int population { get; set; }
    public int assignedPopulation { get; set; }
    public int money { get; set; }
    public int ore { get; set; }
    public int wood { get; set; }
    /// <summary>The towers of the running game, in building order; absent after a victory's reset.</summary>
    public List<SavedTower>? savedTowers { get; set; }
    /// <summary>The towers standing when the last run ended, shown as ghosts.</summary>
    public List<SavedTower>? previousRunSavedTowers { get; set; }
    public int lastWaveToIncreasePop { get; set; }
    public int populationRecruited { get; set; }
    public int lastCompletedWave { get; set; }
    /// <summary>Best wave over all runs; read by stage 6.</summary>
    public int stageHighScore { get; set; }
    /// <summary>Waves taken off the growth interval; raised by stage 4.</summary>
    public int creaturePopulationBonus { get; set; }

    /// <summary>Waves between two growths of the population: farms and the creature bonus take waves off, never below 1.</summary>
    public int GetAdjustedWavesPerPop(StageRulesService rules)
    {
        int farms = 0;
        if (savedTowers != null)
            foreach (var t in savedTowers)
                if (t != null && t.towerType == TdTowerType.Farm) farms += t.towerLevel + 1;
        return Math.Max(rules.StageFiveRules.baseWavesPerPop - farms - creaturePopulationBonus, 1);
    }
}
