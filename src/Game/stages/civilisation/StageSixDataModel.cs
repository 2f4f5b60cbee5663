namespace SevenAges.Game;

/// <summary>
/// Stage 6's saved model. Partial: the stage adds its cities, cells, units, technologies and revealed
/// resources beside it.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageSixDataModel
{
    /// <summary>Map seed; 0 until the stage picks its starting seed.</summary>
    public int mapSeed { get; set; }
    public int mapGeneratorVersion = 1;
    public float foodRateBonus;
    public float productionRateBonus;
    public float scienceRateBonus;
    public float tradeBonus;
    public int healthBonus;
    public int happinessBonus;
    public int settlerRadiusBonus;
    public int scoutRadiusBonus;
    public int pollutionLevel;
}
