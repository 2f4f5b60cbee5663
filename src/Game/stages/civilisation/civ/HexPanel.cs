namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's full-screen panels.</summary>
public enum HexPanel
{
    Map = 0,
    City = 1,
    Scout = 2,
    Building = 3,
    Tech = 4,
}
