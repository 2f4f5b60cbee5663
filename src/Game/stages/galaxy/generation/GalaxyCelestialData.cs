namespace SevenAges.Game.Galaxy;

/// <summary>Base of the generated star and body records. Ids come from one counter from 1 in creation
/// order; saved records refer to stars and bodies only by them.</summary>
public class GalaxyCelestialData
{
    public uint id;
}
