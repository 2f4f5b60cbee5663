namespace SevenAges.Game.Civilisation;

/// <summary>Map keys of technologies compared by number, without boxing; the hash is the number itself.</summary>
public sealed class HexTechIdComparer : IEqualityComparer<HexTechId>
{
    public bool Equals(HexTechId a, HexTechId b) => a == b;
    public int GetHashCode(HexTechId value) => (int)value;
}
