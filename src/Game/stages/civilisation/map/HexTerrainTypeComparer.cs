namespace SevenAges.Game.Civilisation;

/// <summary>Map keys of HexTerrainType compared by number, without boxing; the hash is the number itself.</summary>
public sealed class HexTerrainTypeComparer : IEqualityComparer<HexTerrainType>
{
    public bool Equals(HexTerrainType a, HexTerrainType b) => a == b;
    public int GetHashCode(HexTerrainType value) => (int)value;
}
