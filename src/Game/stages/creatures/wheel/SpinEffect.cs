namespace SevenAges.Game.Creatures;

/// <summary>What a wheel outcome does.</summary>
public enum SpinEffect
{
    Win = 0,
    Lose = 1,
    YouLoseFood = 2,
    TheyLoseFood = 3,
    BothLoseFood = 4,
    TheyRun = 5,
    YouRun = 6,
}
