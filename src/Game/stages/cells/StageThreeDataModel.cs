namespace SevenAges.Game;

/// <summary>
/// Stage 3's saved model. Partial: the stage adds its beat records (keyed by its beat types) beside it.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageThreeDataModel
{
    public int songIndex;
    public int livesEarned;
    public int creatureLifeAccum;
}
