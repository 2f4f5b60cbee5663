namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>The parts of a city's food rate.</summary>
    public enum FoodFactor
    {
        HealthGrowthRate = 0,
        RateBonus = 1,
        AmountInCells = 2,
        TradeBonus = 3,
        BuildingSettler = 4,
    }
}
