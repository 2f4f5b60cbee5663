namespace SevenAges.Game.Galaxy;

/// <summary>A star's spectral letter, hottest first.</summary>
public enum SpectralType
{
    O = 0,
    B = 1,
    A = 2,
    F = 3,
    G = 4,
    K = 5,
    M = 6,
}
