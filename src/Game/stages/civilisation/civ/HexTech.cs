namespace SevenAges.Game.Civilisation;

/// <summary>One row of the technology catalogue. For now only the identifier comparer that the saved model keys its research with.</summary>
public class HexTech
{
    public static readonly HexTechIdComparer techIdComparer = new();
}
