namespace SevenAges.Game.Galaxy;

/// <summary>An element in a body's ground and how much of it there is.</summary>
public class CelestialResourceDeposit
{
    public GameResourceType type { get; set; }
    public ResourceAbundance abundance { get; set; }
}
