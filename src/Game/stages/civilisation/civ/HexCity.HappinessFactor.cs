namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>What adds to or takes from a city's happiness.</summary>
    public enum HappinessFactor
    {
        Overcrowding = 0,
        AccessToNature = 1,
        Starvation = 2,
        Purpose = 3,
        Overworked = 4,
        Healthiness = 5,
        PlayFocus = 6,
        BuildingBonuses = 7,
        ScienceBonuses = 8,
        TileBonuses = 9,
    }
}
