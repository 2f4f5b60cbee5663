namespace SevenAges.Game.Creatures;

/// <summary>A carried child: its age in scene moves and the adaptation its mate brought.</summary>
[Serializable]
public class ChildCreatureData
{
    public int age { get; set; }
    /// <summary>Passed to the next generation's offer at release; None when the mate had nothing to give.</summary>
    public CreatureModifierId bonusModifier { get; set; }
    public int powerStolen { get; set; }
}
