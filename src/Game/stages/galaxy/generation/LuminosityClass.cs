namespace SevenAges.Game.Galaxy;

/// <summary>A star's luminosity class; generation gives only III, IV, V and D.</summary>
public enum LuminosityClass
{
    I = 0,
    II = 1,
    III = 2,
    IV = 3,
    V = 4,
    VI = 5,
    D = 6,
}
