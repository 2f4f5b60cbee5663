namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>The parts of a city's science rate.</summary>
    public enum ScienceFactor
    {
        RateBonus = 0,
        AmountInCells = 1,
        TradeBonus = 2,
    }
}
