namespace SevenAges.Game;

/// <summary>
/// Stage 5's saved model; the constructor sets nothing (the stage's own reset sets the starting values).
/// Partial: the stage adds its tower lists and queries beside it.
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
    public int lastWaveToIncreasePop { get; set; }
    public int populationRecruited { get; set; }
    public int lastCompletedWave { get; set; }
    /// <summary>Best wave over all runs; read by stage 6.</summary>
    public int stageHighScore { get; set; }
    /// <summary>Waves taken off the growth interval; raised by stage 4.</summary>
    public int creaturePopulationBonus { get; set; }
}
