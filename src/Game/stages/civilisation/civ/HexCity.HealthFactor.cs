namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>What adds to or takes from a city's health.</summary>
    public enum HealthFactor
    {
        Overcrowding = 0,
        FreshWater = 1,
        Sanitation = 2,
        Medicine = 3,
        Starvation = 4,
        Pollution = 5,
        HealthFocus = 6,
        BuildingBonuses = 7,
        ScienceBonuses = 8,
        TileBonuses = 9,
        Overworked = 10,
    }
}
