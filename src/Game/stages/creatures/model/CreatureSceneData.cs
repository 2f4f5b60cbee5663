namespace SevenAges.Game.Creatures;

/// <summary>The saved state of the scene the creature stands in.</summary>
[Serializable]
public class CreatureSceneData
{
    public CFoodType groundFood { get; set; }
    /// <summary>Null when the scene has no enemy, or once it ran away or was eaten.</summary>
    public CreatureData? enemyCreatureData { get; set; }
    public bool rolledForEnemyCreature;
    /// <summary>Null when the scene has no mate, or after mating.</summary>
    public CreatureData? mateData { get; set; }
    public bool rolledForMate;
    /// <summary>The mate chance when the scene was entered; restored on load.</summary>
    public float currentMateProbability;
    public bool canUpgrade;
    public bool usedUpgrade;
}
