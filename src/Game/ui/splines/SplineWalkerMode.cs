namespace SevenAges.Game;

/// <summary>What a walker does at the end of the spline.</summary>
public enum SplineWalkerMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
