namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>The parts of a city's production rate.</summary>
    public enum ProductionFactor
    {
        HappinessProductivityRate = 0,
        RateBonus = 1,
        AmountInCells = 2,
        TradeBonus = 3,
    }
}
