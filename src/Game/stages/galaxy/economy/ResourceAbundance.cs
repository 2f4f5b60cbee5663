namespace SevenAges.Game.Galaxy;

/// <summary>How rich a deposit is; Depleted once it is mined out.</summary>
public enum ResourceAbundance
{
    Depleted = -99,
    Worthless = -3,
    Scant = -2,
    Poor = -1,
    Average = 0,
    Abundant = 1,
    Rich = 2,
    Motherlode = 3,
}
