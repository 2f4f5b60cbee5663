namespace SevenAges.Game;

/// <summary>
/// Stage 7's saved model. Partial: the stage adds its view, settlements, stars, ships, routes and
/// building limits beside it. The galaxy itself is generated again from the seed.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageSevenDataModel
{
    /// <summary>Galaxy seed; 0 means the stage takes its rules' starting seed.</summary>
    public int mapSeed { get; set; }
    /// <summary>Galaxy years elapsed in this run.</summary>
    public float year { get; set; }
    /// <summary>Galaxy years per second of game time; 0 stops the clock.</summary>
    public float timeRate { get; set; }
    public bool achievedVictory;
}
